using Vorlick.Engine;

namespace Vorlick.Game.Run;

/// <summary>The game's drawn sprites, read from the atlases under content/art once per scene build.</summary>
public sealed class GameArt
{
    public readonly SpriteAtlas tiles, objects, scenery, ui;

    private GameArt(ContentStore content)
    {
        tiles = SpriteAtlas.Load(content, "art/tiles.atlas.json");
        objects = SpriteAtlas.Load(content, "art/objects.atlas.json");
        scenery = SpriteAtlas.Load(content, "art/scenery.atlas.json");
        ui = SpriteAtlas.Load(content, "art/ui.atlas.json");
    }

    /// <summary>The art of the scene's application; a missing or damaged atlas is reported with its name.</summary>
    public static GameArt For(Scene scene)
    {
        var content = scene.app?.content ?? ContentStore.FindDefault();
        return new GameArt(content);
    }
}
