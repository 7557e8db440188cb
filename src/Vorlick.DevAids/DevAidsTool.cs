using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Services;

namespace Vorlick.DevAids;

/// <summary>
/// The developer aids: with --gallery the gallery takes the boot scene's place (its second page, the game's
/// art, comes after the game scene); the environment variable VORLICK_DEMO opens one screen of the built game
/// scene, or one of the service forms, without tapping to it.
/// </summary>
public sealed class DevAidsTool : IGameTool
{
    public bool ConfigureScenes(GameApp app, Action<Scene> gameScene)
    {
        if (!GameSetup.Launched(app, "gallery")) return false;
        app.AddScene("Gallery", GalleryScene.Build);
        app.AddScene("Game", gameScene);
        app.AddScene("GalleryArt", GalleryArtScene.Build);
        return true;
    }

    public void GameSceneBuilt(Scene scene)
    {
        var demo = Environment.GetEnvironmentVariable(DemoScreen.Variable);
        if (string.IsNullOrEmpty(demo)) return;
        if (ServicesDemo.IsServiceMode(demo.Trim()))
        {
            // On the service forms' own canvas, as the card and the dialogs are.
            var canvas = scene.Find("ServicesCanvas") ?? throw new InvalidOperationException("the game scene has no ServicesCanvas");
            var d = canvas.AddComponent<ServicesDemo>();
            d.mode = demo.Trim();
            d.card = scene.FindComponent<SponsorCard>();
            d.rating = scene.FindComponent<RatingDialog>();
        }
        scene.CreateObject("DemoScreen").AddComponent<DemoScreen>().demo = demo;
    }
}
