using Vorlick.Engine;
using Vorlick.DevAids;
using Vorlick.Editor;
using Vorlick.Game.Interface;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.Scenery;
using Vorlick.Game.Services;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Run;

/// <summary>
/// Registers the game's scenes with the application: the boot scene first, then the game scene. With
/// --editor the map editor takes the boot scene's place and the game scene becomes its test play.
/// </summary>
public static class GameSetup
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;
    /// <summary>The map editor's scene when the application was started with --editor.</summary>
    public const int EditorSceneIndex = 0;

    public static void Configure(GameApp app)
    {
        if (app.launchArguments.TryGetValue("editor", out var e) && e == "1")
        {
            var session = new EditorSession();
            app.AddScene("Editor", s => EditorScene.Build(s, session));
            app.AddScene("TestPlay", s => EditorPlay.Build(s, session, EditorSceneIndex));
            return;
        }
        // --gallery: the developer gallery takes the boot scene's place.
        if (app.launchArguments.TryGetValue("gallery", out var g) && g == "1") app.AddScene("Gallery", GalleryScene.Build);
        else app.AddScene("Intro", BootScene.Build);
        app.AddScene("Game", GameScene.Build);
        // The gallery's second page, the game's art, after the game scene.
        if (app.launchArguments.TryGetValue("gallery", out var g2) && g2 == "1") app.AddScene("GalleryArt", GalleryArtScene.Build);
    }
}
