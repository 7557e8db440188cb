/*
 * Assembles the playable scene in a fixed order: camera, one object per manager, then the builders
 * for map, player, hazards, scenery and interface. Results flow downwards, since the loaded art,
 * the camera, the player's move component and the map's pool are handed to later builders.
 * GameSetup registers Build directly, or wraps it so that tools can add to the finished scene.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Pickups;
using Vorlick.Game.Rivals;
using Vorlick.Game.Services;
using Vorlick.Game.SavedData;
using Vorlick.Game.Interface;
using Vorlick.Game.Scenery;
using Vorlick.Game.Hazards;
using Vorlick.Game.Maps;
using Vorlick.Game.Skins;
using Vorlick.Game.Sounds;
using Vorlick.Game.Players;
using Vorlick.Game.Records;

namespace Vorlick.Game.Run;

/// <summary>The game scene, authored in code: its objects, references and tuning values.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene);
        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        // At height 8 with orthographicSize 8 the view spans y 0 to 16, so its lower edge starts
        // at the world's zero.
        camObj.transform.localPosition = new Vector3(0, 8, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#7EC8E3");

        // Managers: one object each, as the authored scene has them. GameManager and ToastMessage share one.
        var gmObj = scene.CreateObject("GameManager");
        gmObj.AddComponent<GameManager>();
        // GameManager finds the toast with GetComponent on its own object and skips a missing one,
        // so on another object its messages would vanish without an error.
        gmObj.AddComponent<ToastMessage>();
        var services = scene.CreateObject("ExternalFunctions");
        services.AddComponent<Parvex.ExternalFunctions>()._showLog = false;
        scene.CreateObject("DataManager").AddComponent<DataManager>();
        scene.CreateObject("OptionManager").AddComponent<OptionManager>();
        scene.CreateObject("VibrationPool").AddComponent<VibrationPool>();
        ClipTable.BuildSoundManager(scene);
        // GameManager uses this and other managers through their static instance without a null
        // check, from half a second after its Start.
        scene.CreateObject("UIManager").AddComponent<UIManager>();
        scene.CreateObject("ProgressManager").AddComponent<ProgressManager>();
        scene.CreateObject("IntroManager").AddComponent<IntroManager>();
        scene.CreateObject("BackgroundManager").AddComponent<BackgroundManager>();
        scene.CreateObject("ReviveManager").AddComponent<ReviveManager>();
        scene.CreateObject("MoveManager").AddComponent<MoveManager>();
        scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
        scene.CreateObject("ItemManager").AddComponent<ItemManager>();
        scene.CreateObject("RunRecords").AddComponent<RunRecords>();
        scene.CreateObject("SkinScrollScript").AddComponent<SkinScrollScript>();
        scene.CreateObject("SDKManager").AddComponent<SDKManager>();
        scene.CreateObject("EffectBanana").AddComponent<EffectBanana>();

        MapBuilder.Build(scene, art);
        var playerMove = PlayerBuilder.Build(scene, art, cam);
        HazardBuilder.BuildEffects(scene, art, playerMove);
        // The map manager is not among those created above, so this look-up has to follow
        // MapBuilder; if none is found, LinesBuilder receives null.
        LinesBuilder.Build(scene, scene.FindComponent<MapManager>()?.Pool);
        RaceBuilder.Build(scene, art);
        SceneryBuilder.Build(scene, art, cam);
        PowerVisualsBuilder.Build(scene);
        InterfaceBuilder.Build(scene);
        InterfaceFiguresBuilder.Build(scene);
        ScreenBuilder.Build(scene);
        // Once this returns, GameSetup calls GameSceneBuilt on each tool, so anything a tool looks
        // up must be built by here.
        ServicesInterfaceBuilder.Build(scene);
    }



}
