/*
 * Named colours that the drawing code shares, so that one edit here recolours each figure using
 * the name. The values are read from hex strings once and can't be reassigned; drawings derive
 * variants where they need them, for example with A for transparency or Shade for brightness.
 */
namespace Vorlick.ArtGen;

/// <summary>The shared colours of the jungle at dawn.</summary>
public static class Pal
{
    public static readonly Col Ink = Col.Hex("#2A170C");          // the dark outline of everything
    public static readonly Col InkSoft = Col.Hex("#4A2A14");
    public static readonly Col Bark = Col.Hex("#9A6334");
    public static readonly Col BarkDark = Col.Hex("#6B3F1E");
    public static readonly Col BarkDeep = Col.Hex("#4C2A12");
    public static readonly Col BarkLight = Col.Hex("#C48A4F");
    public static readonly Col Wood = Col.Hex("#F1C98A");         // inner wood of a break
    public static readonly Col WoodDark = Col.Hex("#D39A55");
    public static readonly Col Leaf = Col.Hex("#49B83E");
    public static readonly Col LeafDark = Col.Hex("#2B8535");
    public static readonly Col LeafDeep = Col.Hex("#1C5E2A");
    public static readonly Col LeafLight = Col.Hex("#9BE05A");
    public static readonly Col Moss = Col.Hex("#7CC243");
    /// <summary>
    /// Objects.Banana paints its body from the dark tone to this one and its stripe in the light
    /// tone, so adjust the three together to keep that contrast.
    /// </summary>
    public static readonly Col Banana = Col.Hex("#FFD33D");
    public static readonly Col BananaDark = Col.Hex("#E59A1A");
    public static readonly Col BananaLight = Col.Hex("#FFF08A");
    public static readonly Col Red = Col.Hex("#E8452E");
    public static readonly Col RedDark = Col.Hex("#A82418");
    public static readonly Col Blue = Col.Hex("#3DA5F0");
    public static readonly Col BlueDark = Col.Hex("#1E64B8");
    public static readonly Col Cyan = Col.Hex("#7FE3FF");
    public static readonly Col Orange = Col.Hex("#FF9A2E");
    public static readonly Col Purple = Col.Hex("#9B5BE0");
    public static readonly Col Steel = Col.Hex("#DCE3EA");
    /// <summary>
    /// The shadow end of gradients that run up to white, as on the magnet's tips and the shard.
    /// </summary>
    public static readonly Col SteelDark = Col.Hex("#8D99A8");
    public static readonly Col Gold = Col.Hex("#FFC933");
    public static readonly Col GoldDark = Col.Hex("#C98A12");
    public static readonly Col Cream = Col.Hex("#FFF4DC");
    public static readonly Col White = Col.White;
}
