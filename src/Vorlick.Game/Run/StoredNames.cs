namespace Vorlick.Game.Run;

/// <summary>
/// Names that content, saved data and the interface's authored tables hold, spelled exactly as they are
/// stored. Some are misspelled; they keep their letters because sound files, map layers, animation triggers
/// and interface look-ups refer to them by these names, and renaming them would break what is stored. The
/// code's own identifiers are correct English (the needle obstacle, the default mode, the handles). The skin
/// keys of <see cref="Skins.eSkin"/> are stored names of the same kind (for example "Monkey_Vanila").
/// </summary>
public static class StoredNames
{
    /// <summary>The needle tiles' layer, tag and tile asset, and the needle's sound clip ("sounds/Niddle.wav").</summary>
    public const string Needle = "Niddle";

    /// <summary>The mode button's trigger and clip for stage mode.</summary>
    public const string DefaultTrigger = "Defalut";

    /// <summary>The player's marker on the progress bar, in the interface table.</summary>
    public const string PlayerHandle = "ProgressPlayerHanddle";

    /// <summary>The rival pack's marker on the progress bar.</summary>
    public const string EnemyHandle = "ProgressEnemyHanddle";

    /// <summary>The stage end's marker on the progress bar.</summary>
    public const string StageEnd = "ProgressDefalut";

    /// <summary>The stage mode's starting area of the scenery.</summary>
    public const string StageIntroArea = "Intro_Parent_Defalut";
}
