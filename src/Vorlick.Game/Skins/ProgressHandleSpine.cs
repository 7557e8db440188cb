using Vorlick.Engine;

namespace Vorlick.Game.Skins;

/// <summary>
/// Dresses small interface figures (the progress bar's marker among them) in a skin and shows only the body
/// parts flagged for the figure. A skin written into <see cref="NowSkin"/> from outside is put on at the next
/// frame; the visibility colours are written after the skin and its setup pose, which reset slot colours.
/// </summary>
public sealed class ProgressHandleSpine : Component
{
    /// <summary>The twelve body-part slots, in the order the flags are written.</summary>
    public static readonly string[] Slots =
    {
        "body", "left_arm", "right_arm", "left_hand", "right_hand", "left_leg", "right_leg",
        "left_foot", "right_foot", "mouth", "tail", "spear",
    };

    public eSkin NowSkin = eSkin.Monkey_Main;
    public List<UISkeleton> Monkey = new();
    public bool isBody, isLeftArm, isRightArm, isLeftHand, isRightHand, isLeftLeg, isRightLeg,
        isLeftFoot, isRightFoot, isMouth, isTail, isSpear;
    public eSkin currentSkin;

    [NotCopied] private bool _dressed;

    /// <summary>Dressed as the object first becomes active, so not even its first drawn frame shows other parts.</summary>
    protected override void OnEnable()
    {
        if (!_dressed && Monkey.Count > 0) ChangeSkin(NowSkin);
    }

    /// <summary>A figure handed its skeletons after it became active is dressed at its first frame.</summary>
    protected override void Start()
    {
        if (!_dressed) ChangeSkin(NowSkin);
    }

    protected override void Update()
    {
        if (NowSkin != currentSkin) ChangeSkin(NowSkin);
    }

    public void ChangeSkin() => ChangeSkin(NowSkin);

    public void CheckSkin()
    {
        if (NowSkin != currentSkin) ChangeSkin(NowSkin);
    }

    public void ChangeSkin(eSkin skin)
    {
        _dressed = true;
        currentSkin = NowSkin = skin;
        string name = skin.ToString();
        for (int i = 0; i < Monkey.Count; i++)
        {
            var figure = Monkey[i];
            if (figure == null || !figure.isValid) continue;
            var sk = figure.skeleton;
            sk.SetSkin(name);
            sk.SetToSetupPose();
            for (int s = 0; s < Slots.Length; s++)
            {
                var slot = sk.FindSlot(Slots[s]);
                if (slot != null) slot.color = Flag(s) ? Color.White : Color.Clear;
            }
        }
    }

    /// <summary>The flag of slot <paramref name="index"/> of <see cref="Slots"/>.</summary>
    public bool Flag(int index) => index switch
    {
        0 => isBody, 1 => isLeftArm, 2 => isRightArm, 3 => isLeftHand, 4 => isRightHand, 5 => isLeftLeg,
        6 => isRightLeg, 7 => isLeftFoot, 8 => isRightFoot, 9 => isMouth, 10 => isTail, 11 => isSpear,
        _ => false,
    };

    /// <summary>Sets all twelve flags at once; those not named are off.</summary>
    public void SetFlags(bool isBody = false, bool isLeftArm = false, bool isRightArm = false, bool isLeftHand = false,
        bool isRightHand = false, bool isLeftLeg = false, bool isRightLeg = false, bool isLeftFoot = false,
        bool isRightFoot = false, bool isMouth = false, bool isTail = false, bool isSpear = false)
    {
        this.isBody = isBody; this.isLeftArm = isLeftArm; this.isRightArm = isRightArm; this.isLeftHand = isLeftHand;
        this.isRightHand = isRightHand; this.isLeftLeg = isLeftLeg; this.isRightLeg = isRightLeg; this.isLeftFoot = isLeftFoot;
        this.isRightFoot = isRightFoot; this.isMouth = isMouth; this.isTail = isTail; this.isSpear = isSpear;
    }
}
