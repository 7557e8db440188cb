using System.Text;
using Vorlick.Engine;
using Vorlick.Engine.Storage;
using Vorlick.Game.Skins;
using Parvex;

namespace Vorlick.Game.SavedData;

/// <summary>
/// Everything the game keeps between launches. Loaded when it first becomes active and on resume, saved on
/// pause and close; every save also schedules the reminders. Other managers read and change the fields in
/// memory; only this one talks to the store.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const int SkinCount = 18;
    public const int OptionCount = 3;

    public eSkin nowPlayerSkin;
    public eSkin nowEnemySkin = eSkin.Enemy_Main;
    public bool[] nowGetSkin = new bool[SkinCount];
    public int nowBanana;
    /// <summary>The stage a run starts (its index, 0 for the first).</summary>
    public int nowStage;
    /// <summary>The furthest stage reached (its index): the main screen chooses among the stages up to it. Kept in <see cref="FurthestStage"/>'s file.</summary>
    public int furthestStage;
    public float nowHighScore;
    public int nowRank;
    public string nowNickname = "";
    public bool[] nowOption = { true, true, true };

    public const string ReminderTitle = "WHOO! AH! AH!";
    public const string ReminderMessage = "Come On And Help Me Please!";

    [NotCopied] private PreferenceStore? _store;
    [NotCopied] private FurthestStage? _furthestFile;

    /// <summary>The highest stage index kept: past the stage table's rows, stages play random pieces.</summary>
    public const int LastStageIndex = 9998;

    /// <summary>Folder of the store; empty for the application's data folder (the editor's test play keeps its own).</summary>
    public string storeFolder = "";

    /// <summary>The store underneath (one per data folder of the application).</summary>
    public PreferenceStore store => _store ??= OpenStore();

    private PreferenceStore OpenStore() => new PreferenceStore(StoreDirectory(), log);

    private string StoreDirectory() =>
        storeFolder.Length > 0 ? storeFolder : scene.app?.dataDirectory ?? Path.Combine(Path.GetTempPath(), "vorlick-unsaved");

    private FurthestStage FurthestFile => _furthestFile ??= new FurthestStage(StoreDirectory(), log);

    protected override void Start() => Load();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save(); else Load();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Erases the whole store, then loads the values of a first launch.</summary>
    public void Reset()
    {
        store.DeleteAll();
        FurthestFile.Write(0);
        // The store reports a failed write itself, once; success is told only when the file was written.
        if (Write()) log.Info("Reset::Success");
        Load();
    }

    /// <summary>Writes the store's changes; false when they could not reach the disk.</summary>
    private bool Write()
    {
        var st = store;
        st.Save();
        return !st.HasUnsavedChanges;
    }

    private void Load()
    {
        ExternalFunctions.Instance?.CancelLocalNotifications();
        var s = store;
        nowPlayerSkin = (eSkin)InRange("DataPlayerSkin", s.GetInt("DataPlayerSkin", 0), 0, SkinCount - 1);
        nowEnemySkin = eSkin.Enemy_Main;
        nowGetSkin = StringToArray(s.GetString("DataEnemySkin", ArrayToString(SkinCount, false)), SkinCount, false);
        if (!nowGetSkin[0]) nowGetSkin[0] = true;
        nowBanana = InRange("DataBanana", s.GetInt("DataBanana", 0), 0, int.MaxValue);
        nowStage = InRange("DataStage", s.GetInt("DataStage", 0), 0, LastStageIndex);
        furthestStage = FurthestFile.Read(nowStage, LastStageIndex);
        nowHighScore = s.GetFloat("DataHighScore", 0f);
        if (!float.IsFinite(nowHighScore) || nowHighScore < 0f)
        {
            log.Warning($"Saved value DataHighScore = {nowHighScore} is not a score of 0 or more; loading 0");
            nowHighScore = 0f;
        }
        nowRank = s.GetInt("DataRank", 0);
        nowOption = StringToArray(s.GetString("DataOption", ArrayToString(OptionCount, true)), OptionCount, true);
        log.Info("Load::Success");
    }

    /// <summary>A loaded whole number, or 0 (every such value's default) with one line when it lies outside its range.</summary>
    private int InRange(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        log.Warning($"Saved value {key} = {value} is outside {min} to {max}; loading 0");
        return 0;
    }

    private void Save()
    {
        var facade = ExternalFunctions.Instance;
        facade?.CancelLocalNotifications();
        var now = scene.app?.platform.clock.LocalNow ?? DateTime.Now;
        long s = SecondsUntilReminder(now);
        if (facade != null)
        {
            if (s >= 1) facade.SetLocalNotification(s, ReminderTitle, "", ReminderMessage);
            facade.SetLocalNotification(s + 86400, ReminderTitle, "", ReminderMessage);
            facade.SetLocalNotification(s + 259200, ReminderTitle, "", ReminderMessage);
            facade.SetLocalNotification(s + 604800, ReminderTitle, "", ReminderMessage);
        }
        var st = store;
        st.SetInt("DataPlayerSkin", (int)nowPlayerSkin);
        st.SetString("DataEnemySkin", ArrayToString(nowGetSkin));
        st.SetInt("DataBanana", nowBanana);
        st.SetInt("DataStage", nowStage);
        FurthestFile.Write(Math.Max(furthestStage, nowStage));
        st.SetFloat("DataHighScore", nowHighScore);
        st.SetInt("DataRank", nowRank);
        st.SetString("DataOption", ArrayToString(nowOption));
        // All seven values reach the disk in one atomic replace of the store file. A failed write is reported
        // by the store itself, once until a write succeeds again.
        if (Write()) log.Info("Save::Success");
    }

    /// <summary>Whole seconds from <paramref name="now"/> to today's 18:30:00, truncated toward zero.</summary>
    public static long SecondsUntilReminder(DateTime now)
    {
        var target = now.Date.AddHours(18).AddMinutes(30);
        return (long)Math.Truncate((target - now).TotalSeconds);
    }

    public static string ArrayToString(bool[] array)
    {
        var sb = new StringBuilder(array.Length * 2);
        foreach (var b in array) sb.Append(b ? '1' : '0').Append(',');
        return sb.ToString();
    }

    public static string ArrayToString(int num, bool defaultValue)
    {
        var sb = new StringBuilder(num * 2);
        for (int i = 0; i < num; i++) sb.Append(defaultValue ? '1' : '0').Append(',');
        return sb.ToString();
    }

    /// <summary>
    /// Reads a flag text: piece i is true exactly when it is "1"; entries past the last piece take the default;
    /// an empty text gives the default everywhere.
    /// </summary>
    public static bool[] StringToArray(string text, int num, bool defaultValue)
    {
        var result = new bool[num];
        if (string.IsNullOrEmpty(text))
        {
            for (int i = 0; i < num; i++) result[i] = defaultValue;
            return result;
        }
        var pieces = text.Split(',');
        for (int i = 0; i < num; i++) result[i] = i < pieces.Length ? pieces[i] == "1" : defaultValue;
        return result;
    }
}
