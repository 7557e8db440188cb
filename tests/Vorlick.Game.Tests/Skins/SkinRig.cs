using Vorlick.Engine;
using Vorlick.Game.Tests.Services;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Skins;
using Vorlick.Game.Run;
using Vorlick.Game.Sounds;

namespace Vorlick.Game.Tests.Skins;

/// <summary>The real game brought to its main screen, with short ways to the skin popup and its data.</summary>
public sealed class SkinRig : IDisposable
{
    public readonly GameHost Host;

    public SkinRig(float frameTime = 1f / 60f, string? dataDir = null, bool debug = false)
    {
        Host = new GameHost(dataDir: dataDir, frameTime: frameTime);
        if (debug) Host.App.launchArguments["debug"] = "1";
        Host.StartGameScene();
        Assert.True(Host.Runner.RunUntil(() => GameManager.instance!.GameState == eGameState.Main, 10f), "the game never reached Main");
        Host.Runner.Run(0.5f); // the move to the worn skin and the first fades settle
    }

    public HeadlessRunner Runner => Host.Runner;
    public Scene Scene => Host.Scene;
    public SkinScrollScript Skins => SkinScrollScript.instance!;
    public DataManager Data => DataManager.instance!;
    public UIManager UI => UIManager.instance!;
    public ScrollSnap Scroll => Skins.SkinScroll!;
    public string BuyText => Skins.SelectBtnBuyText!.text;
    public string DiceText => Skins.SelectBtnDiceText!.text;

    /// <summary>Owns exactly the listed skins (and skin 0), as a saved game would.</summary>
    public void Own(params eSkin[] skins)
    {
        for (int i = 1; i < Data.nowGetSkin.Length; i++) Data.nowGetSkin[i] = false;
        foreach (var s in skins) Data.nowGetSkin[(int)s] = true;
    }

    /// <summary>Owns every countable skin but <paramref name="missing"/>.</summary>
    public void OwnAllBut(eSkin missing)
    {
        for (int i = 1; i < (int)eSkin.Max; i++) Data.nowGetSkin[i] = i != (int)eSkin.Gorilla_Main && i != (int)missing;
    }

    /// <summary>Puts the skin's cell in the middle at once, as a finished scroll would (the carousel reports it).</summary>
    public void Select(eSkin skin)
    {
        Scroll.SelectIndex((int)skin, 0f);
        Runner.Step();
        Assert.Equal(skin, Skins.selectSkin);
    }

    public void OpenPopup()
    {
        UI.OpenPopup("PopupSkin");
        Runner.Run(0.5f);
    }

    /// <summary>Runs until the dice's shuffle and the unlock are over.</summary>
    public void WaitIdle(float maxSeconds = 12f) => Assert.True(Runner.RunUntil(() => !Skins.isBusy, maxSeconds), "the unlock never ended");

    public FakeVideo UseFakeVideo(bool ready = true)
    {
        var v = new FakeVideo { ready = ready };
        Parvex.ExternalFunctions.Instance!.rewardedVideo = v;
        return v;
    }

    /// <summary>Sounds of this clip playing now.</summary>
    public int Playing(string clip)
    {
        var pool = SoundManager.instance!.Play_Pool!;
        int n = 0;
        for (int i = 0; i < pool.childCount; i++) if (pool.GetChild(i).name == clip) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
