using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Run;

namespace Vorlick.Game.Skins;

/// <summary>Builds the interface's figures that wear the skins: the markers of the player and the rival pack on the progress bar.</summary>
public static class InterfaceFiguresBuilder
{
    /// <summary>
    /// The interface's small figures, dressed part by part: the player's marker on the progress bar (head and
    /// arms of the worn skin) and the rival's marker (head, spear arm and spear).
    /// </summary>
    internal static void Build(Scene scene)
    {
        var content = scene.app?.content ?? ContentStore.FindDefault();
        var data = SkeletonJson.Load(content, PlayerBuilder.CharacterSkeletonFile, SpriteAtlas.Resolver(content));
        var handle = scene.Find(StoredNames.PlayerHandle);
        if (handle != null)
        {
            // The figure stands on the marker's emblem, which the progress bar's builder gave it.
            var f = InterfaceFigure(handle.transform, "PlayerFigure", data, eSkin.Monkey_Main, new Vector2(0, -40), 52f);
            f.SetFlags(isBody: true, isLeftArm: true, isRightArm: true, isLeftHand: true, isRightHand: true, isMouth: true);
        }
        var rival = scene.Find(StoredNames.EnemyHandle);
        if (rival != null)
        {
            var img = rival.GetComponent<Image>();
            if (img != null) img.color = new Color(img.color.r, img.color.g, img.color.b, 0.85f);
            var f = InterfaceFigure(rival.transform, "RivalFigure", data, eSkin.Enemy_Main, new Vector2(0, -30), 38f);
            f.SetFlags(isBody: true, isRightArm: true, isRightHand: true, isMouth: true, isSpear: true);
        }
    }

    private static ProgressHandleSpine InterfaceFigure(Transform parent, string name, SkeletonData data, eSkin skin, Vector2 at, float unitScale)
    {
        var spot = UIRect.Create(parent, name);
        spot.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), at);
        var figure = spot.gameObject.AddComponent<UISkeleton>();
        figure.initialSkin = skin.ToString();
        figure.initialAnimation = "rest";
        figure.unitScale = unitScale;
        figure.skeletonData = data;
        var dress = spot.gameObject.AddComponent<ProgressHandleSpine>();
        dress.NowSkin = skin;
        dress.Monkey.Add(figure);
        return dress;
    }
}
