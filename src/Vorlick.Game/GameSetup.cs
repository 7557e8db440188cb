using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>Registers the game's scenes with the application: the boot scene first, then the game scene.</summary>
public static class GameSetup
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void Configure(GameApp app)
    {
        // --gallery: the developer gallery takes the boot scene's place.
        if (app.launchArguments.TryGetValue("gallery", out var g) && g == "1") app.AddScene("Gallery", GalleryScene.Build);
        else app.AddScene("Intro", BootScene.Build);
        app.AddScene("Game", GameScene.Build);
    }
}
