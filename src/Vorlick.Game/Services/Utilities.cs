using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Services;

/// <summary>Small functions shared by the whole game: vibration, web pages, numbers, random draws and lists.</summary>
public static class Utilities
{
    private static Scene? CurrentScene => Scene.Current;

    private static bool VibrationOn => OptionManager.instance.vibration;

    /// <summary>Vibrates for <paramref name="val"/> milliseconds when the vibration switch is on.</summary>
    public static void Vibrate(long val)
    {
        if (!VibrationOn) return;
        CurrentScene?.app?.platform.vibration.Vibrate(val);
    }

    /// <summary>100 ms when strong, else 20 ms, when the switch is on.</summary>
    public static void Vibrate(bool strong) => Vibrate(strong ? 100L : 20L);

    public static void CancelVibrate()
    {
        if (!VibrationOn) return;
        CurrentScene?.app?.platform.vibration.Vibrate(0);
    }

    /// <summary>
    /// Opens a web page. Only http and https addresses are opened, in the system browser (the in-app view of
    /// a phone is the browser on the desktop); anything else is refused and logged. No shell is involved.
    /// </summary>
    public static bool OpenURL(bool popup, string url)
    {
        var scene = CurrentScene;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            scene?.log.Warning($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }
        return scene?.app?.platform.browser.Open(uri) ?? false;
    }

    /// <summary>Sends the application to the background: on the desktop, the window is left as it is.</summary>
    public static void MoveTaskToBack() { }

    public static int Clamp(int index, int min, int max) => index < min ? min : index > max ? max : index;

    private static GameRandom Rng => CurrentScene?.random ?? throw new InvalidOperationException("no running scene for the random generator");

    /// <summary>True when <paramref name="rate"/> is at least a uniform draw from [0, 1].</summary>
    public static bool SucceedInGamble(float rate) => rate >= Rng.Range(0f, 1f);

    /// <summary>A uniform integer from <paramref name="min"/> inclusive to <paramref name="range"/> exclusive.</summary>
    public static int RandomValue(int min, int range) => Rng.Range(min, range);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="range"/>, both inclusive.</summary>
    public static float RandomValue(float min, float range) => Rng.Range(min, range);

    public static int RandomRoundToInt(float min, float range) => RoundToInt(RandomValue(min, range));

    public static Vector3 RandomNormalVector()
    {
        var r = Rng;
        var v = new Vector3(r.Range(0f, 1f), r.Range(0f, 1f), r.Range(0f, 1f));
        float len = v.Length();
        return len > 0 ? v / len : new Vector3(1, 0, 0);
    }

    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static float RoundToFloat(float value, int iDigit) => (float)Math.Round((double)value, iDigit, MidpointRounding.ToEven);

    /// <summary>Shuffles in place with its own generator seeded by <paramref name="seed"/>, so a seed gives one order.</summary>
    public static List<T> ShuffleList<T>(List<T> list, int seed)
    {
        var rng = new GameRandom(seed);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    public static List<T> MoveIdx<T>(List<T> list, int oldIndex, int newIndex)
    {
        var item = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(newIndex, item);
        return list;
    }

    public static float Pow(float f, float p) => MathF.Pow(f, p);

    public static int PowToInt(float f, float p) => RoundToInt(Pow(f, p));

    private const string SpecialCharacters = "~!@#$%^&*()=+|\\/:;?\"<>'";

    public static bool CheckingSpecialText(string txt) => txt.AsSpan().IndexOfAny(SpecialCharacters) >= 0;

    public static bool IsExistInArray<T>(T target, T[]? array)
    {
        if (array == null || array.Length == 0) return false;
        return Array.IndexOf(array, target) >= 0;
    }
}
