using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Pickups;

/// <summary>
/// The magnet figure above the monkey while the magnet is on; hidden during a fever, when only the fever's
/// visuals show. It only reads <see cref="ItemManager"/>'s flags.
/// </summary>
public sealed class EffectMagnet : Singleton<EffectMagnet>
{
    public Transform? Player_Pivot;
    public SkeletonAnimation? Magnet_Spine;

    protected override void Update()
    {
        var items = ItemManager.instance;
        if (Magnet_Spine == null) return;
        var go = Magnet_Spine.gameObject;
        if (!items.isMagnet || items.isFever)
        {
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        if (!go.activeSelf)
        {
            go.SetActive(true);
            return;
        }
        if (Player_Pivot != null) Magnet_Spine.transform.position = Player_Pivot.position + new Vector3(0f, 0.5f, 0f);
    }
}

/// <summary>
/// The shield bubble around the monkey while a shield is held or a fever lasts: white with a shield, in the
/// trail's cycling fever colour during a fever; when it goes it plays "pop" for a third of a second with its
/// last colour and place, then hides.
/// </summary>
public sealed class EffectShield : Singleton<EffectShield>
{
    public Transform? Player_Pivot;
    public SkeletonAnimation? ShieldObj;
    /// <summary>The bubble's last tint.</summary>
    public Color feverColor = Color.White;
    /// <summary>The bubble's alpha while shown (1), and the pop timer while it goes.</summary>
    public new float time = 1f;

    protected override void Update()
    {
        var items = ItemManager.instance;
        if (ShieldObj == null) return;
        var go = ShieldObj.gameObject;
        if (items.isShield || items.isFever)
        {
            if (!go.activeSelf)
            {
                go.SetActive(true);
                return;
            }
            var ghost = EffectSkeletonGhost.instance;
            feverColor = items.isFever ? ghost.Fever_Color.Evaluate(ghost.feverTime) : Color.White;
            if (ShieldObj.isValid)
            {
                ShieldObj.skeleton.color = new Color(feverColor.r, feverColor.g, feverColor.b, time);
                var current = ShieldObj.state.GetCurrent(0);
                if (current == null || current.animation.name != "idle") ShieldObj.state.SetAnimation(0, "idle", true);
            }
            if (Player_Pivot != null) ShieldObj.transform.position = Player_Pivot.position;
            time = 1f;
            return;
        }
        if (!go.activeSelf) return;
        if (time >= 1f && ShieldObj.isValid) ShieldObj.state.SetAnimation(0, "pop", true);
        time -= 3f * base.time.deltaTime;
        if (time <= 0f) go.SetActive(false);
    }
}

/// <summary>
/// The after-image trail behind the monkey during a speed-up or a fever: in the worn skin's own colour, and
/// during a fever cycling through <see cref="Fever_Color"/> twice a second. When a fever ends under a
/// speed-up the trail keeps the last fever colour until it is switched off.
/// </summary>
public sealed class EffectSkeletonGhost : Singleton<EffectSkeletonGhost>
{
    public SkeletonGhost? PlayerGhost;
    /// <summary>The trail colour of each skin, by its number.</summary>
    public Color[] Personal_Color = Array.Empty<Color>();
    public ColorGradient Fever_Color = ColorGradient.Between(Color.White, Color.White);
    /// <summary>The position in <see cref="Fever_Color"/>, cycling from 0 to 1.</summary>
    public float feverTime;

    protected override void Update()
    {
        var items = ItemManager.instance;
        if (PlayerGhost == null) return;
        if (items.isFever || items.isSpeedUp)
        {
            if (!PlayerGhost.ghostingEnabled)
            {
                int skin = (int)(DataManager.instance.nowPlayerSkin);
                PlayerGhost.color = Bytes(skin >= 0 && skin < Personal_Color.Length ? Personal_Color[skin] : Color.White);
                PlayerGhost.ghostingEnabled = true;
            }
            if (items.isFever)
            {
                feverTime += 2f * time.deltaTime;
                PlayerGhost.color = Bytes(Fever_Color.Evaluate(feverTime));
                if (feverTime > 1f) feverTime = 0f;
            }
        }
        else if (PlayerGhost.ghostingEnabled) PlayerGhost.ghostingEnabled = false;
    }

    /// <summary>The trail holds its colour in 8 bits per channel.</summary>
    private static Color Bytes(Color c) => new(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
}
