namespace Vorlick.Game.Skins;

/// <summary>
/// The skin catalogue. Each name is also a skin name in the skeleton data; the text before the first
/// underscore is the skin's family ("Monkey", "Gorilla", "Enemy").
/// </summary>
public enum eSkin
{
    Monkey_Main = 0,
    Monkey_Black = 1,
    Monkey_Blue = 2,
    Monkey_King = 3,
    Monkey_Pink = 4,
    Monkey_Red = 5,
    Monkey_Vanila = 6,
    Gorilla_Main = 7,
    Gorilla_Brown = 8,
    Gorilla_Gray = 9,
    Gorilla_Pink = 10,
    Gorilla_Red = 11,
    Gorilla_White = 12,
    Enemy_Main = 13,
    Enemy_Red = 14,
    Enemy_White = 15,
    Enemy_White2 = 16,
    Enemy_King = 17,
    /// <summary>Count of the carousel's skins, not a skin.</summary>
    Max = 18,
    Monkey_Main_White = 19,
    Enemy_Main_White = 20,
    Enemy_Main_NoSpear = 21,
}

/// <summary>The names the skin popup shows under the carousel (the keys above stay as they are stored).</summary>
public static class SkinNames
{
    private static readonly string[] Names =
    {
        "Classic Monkey", "Black Monkey", "Blue Monkey", "King Monkey", "Pink Monkey", "Red Monkey", "Vanilla Monkey",
        "Silverback", "Brown Gorilla", "Gray Gorilla", "Pink Gorilla", "Red Gorilla", "White Gorilla",
        "Tribal Hunter", "Red Hunter", "White Hunter", "Snow Hunter", "Hunter Chief",
    };

    /// <summary>The display name of a carousel skin; the key itself for any other value.</summary>
    public static string DisplayName(eSkin skin) => (int)skin >= 0 && (int)skin < Names.Length ? Names[(int)skin] : skin.ToString();
}
