namespace Vorlick.Engine;

/// <summary>Per-cell switches of a tile layer.</summary>
[Flags]
public enum TileFlags
{
    None = 0,
    /// <summary>The cell keeps the colour its tile gave it: <see cref="TileLayer.SetColor"/> leaves it alone.</summary>
    LockColor = 1,
}

/// <summary>
/// What a tile layer cell refers to: a named sprite with the colour and flags a cell takes when the tile is
/// put in it. Assets are shared by every cell (and every layer) that uses them.
/// </summary>
public sealed class TileAsset
{
    public TileAsset(string name, Sprite? sprite, Color? color = null, TileFlags flags = TileFlags.LockColor)
    {
        this.name = name;
        this.sprite = sprite;
        this.color = color ?? Color.White;
        this.flags = flags;
    }

    public string name { get; }
    public Sprite? sprite { get; set; }
    /// <summary>The colour a cell starts with when this tile is set in it.</summary>
    public Color color { get; set; }
    /// <summary>The flags a cell starts with when this tile is set in it.</summary>
    public TileFlags flags { get; set; }

    public override string ToString() => $"TileAsset({name})";
}
