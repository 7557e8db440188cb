using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// One character's posed skeleton over shared <see cref="SkeletonData"/>: its bones' current local and world
/// transforms, its slots' colours and attachments, its skin and its overall colour. World transforms are
/// relative to the skeleton's own origin; the drawing component places that origin in the world.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.BoneAt(i);
            _bones[i] = new Bone(bd, bd.parent == null ? null : _bones[bd.parent.index]);
        }
        _slots = new Slot[data.slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.SlotAt(i);
            _slots[i] = new Slot(this, sd, _bones[sd.bone.index]);
        }
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones => _bones;
    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> slots => _slots;
    public Skin? skin { get; private set; }

    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color color = Color.White;

    /// <summary>The alpha of <see cref="color"/>.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal Bone BoneAt(int i) => _bones[i];
    internal Slot SlotAt(int i) => _slots[i];

    public Bone? FindBone(string name)
    {
        int i = data.FindBoneIndex(name);
        return i < 0 ? null : _bones[i];
    }

    /// <summary>The slot with this name, or null when the skeleton has none.</summary>
    public Slot? FindSlot(string name)
    {
        int i = data.FindSlotIndex(name);
        return i < 0 ? null : _slots[i];
    }

    /// <summary>
    /// Wears the named skin: every slot shows this skin's attachment of the name it shows now, and slots the
    /// skin gives a colour take it. Unknown names throw <see cref="ArgumentException"/>.
    /// </summary>
    public void SetSkin(string skinName)
    {
        var s = data.FindSkin(skinName) ?? throw new ArgumentException($"skeleton '{data.name}' has no skin '{skinName}'", nameof(skinName));
        SetSkin(s);
    }

    public void SetSkin(Skin? newSkin)
    {
        skin = newSkin;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            slot.Resolve();
            if (newSkin != null && newSkin.TryGetSlotColor(i, out var c)) slot.color = c;
        }
    }

    /// <summary>Wears <paramref name="other"/>'s skin (back in the setup pose when it changes) and takes its colour: how a copy of a figure starts.</summary>
    internal void TakeLookOf(Skeleton other)
    {
        if (other.skin != null && other.skin != skin)
        {
            SetSkin(other.skin);
            SetSlotsToSetupPose();
        }
        color = other.color;
    }

    /// <summary>The attachment the current skin (then the default skin) holds for this slot and name.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string attachmentName)
    {
        var a = skin?.GetAttachment(slotIndex, attachmentName);
        if (a != null) return a;
        var d = data.defaultSkin;
        return d == null || d == skin ? null : d.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>Bones and slots back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < _bones.Length; i++) _bones[i].SetToSetupPose();
    }

    /// <summary>Every slot back to its setup attachment and setup colour (the skin's colour where it gives one).</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < _slots.Length; i++) SetSlotToSetupPose(i);
    }

    internal void SetSlotToSetupPose(int i)
    {
        SetSlotColorToSetup(i);
        SetSlotAttachmentToSetup(i);
    }

    /// <summary>The slot's setup colour (the skin's colour where it gives one); its attachment is left as it is.</summary>
    internal void SetSlotColorToSetup(int i) => _slots[i].color = SetupColor(i);

    /// <summary>The slot's setup attachment; its colour is left as it is.</summary>
    internal void SetSlotAttachmentToSetup(int i) => _slots[i].SetAttachment(_slots[i].data.attachmentName);

    private Color SetupColor(int slotIndex)
    {
        if (skin != null && skin.TryGetSlotColor(slotIndex, out var c)) return c;
        var d = data.defaultSkin;
        if (d != null && d.TryGetSlotColor(slotIndex, out c)) return c;
        return data.SlotAt(slotIndex).color;
    }

    /// <summary>Computes every bone's world transform from the local ones (parents come before children).</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            var local = Affine2D.FromTRS(b.x, b.y, b.rotation, b.scaleX, b.scaleY);
            b.world = b.parent == null ? local : b.parent.world * local;
        }
    }

    /// <summary>
    /// Adds one quad per visible attachment, in draw order, placed by <paramref name="toWorld"/> (the map from
    /// skeleton space to the list's space) and tinted by skeleton colour × slot colour × attachment colour.
    /// Returns how many quads were added. Shear from non-uniformly scaled parents is dropped (a quad keeps
    /// rotation and scale only).
    /// </summary>
    public int Draw(DrawList list, in Affine2D toWorld, int layer, int order) => Draw(list, toWorld, layer, order, Color.White);

    /// <summary>As <see cref="Draw(DrawList, in Affine2D, int, int)"/>, every quad's colour also multiplied by <paramref name="tint"/>.</summary>
    public int Draw(DrawList list, in Affine2D toWorld, int layer, int order, in Color tint)
    {
        int n = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            var att = slot.attachment;
            if (att == null) continue;
            var col = color * slot.color * att.color * tint;
            if (col.a <= 0f) continue;
            var m = toWorld * slot.bone.world * att.local;
            if (!IsDrawable(m)) continue;
            ref var it = ref list.Add();
            Fill(ref it, att, m);
            it.color = col;
            it.layer = layer;
            it.order = order;
            n++;
        }
        return n;
    }

    /// <summary>World bounds of the visible attachments' quads under <paramref name="toWorld"/>; false when nothing is visible.</summary>
    public bool GetBounds(in Affine2D toWorld, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            var att = slot.attachment;
            if (att == null || color.a * slot.color.a * att.color.a <= 0f) continue;
            var m = toWorld * slot.bone.world * att.local;
            Encapsulate(att, m, ref min, ref max);
            any = true;
        }
        return any;
    }

    internal static void Encapsulate(RegionAttachment att, in Affine2D m, ref Vector2 min, ref Vector2 max)
    {
        var src = att.sprite.source;
        float u = att.unit;
        float x0 = -att.origin.X * u, x1 = (src.width - att.origin.X) * u;
        float y0 = (att.origin.Y - src.height) * u, y1 = att.origin.Y * u;
        Grow(m.Apply(x0, y0), ref min, ref max);
        Grow(m.Apply(x1, y0), ref min, ref max);
        Grow(m.Apply(x0, y1), ref min, ref max);
        Grow(m.Apply(x1, y1), ref min, ref max);
    }

    private static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>False when the map squashes the x axis to nothing (the quad would have no width).</summary>
    internal static bool IsDrawable(in Affine2D m) => m.a * m.a + m.c * m.c > 1e-24f;

    /// <summary>Writes the texture, region and placement of an attachment under map <paramref name="m"/> (attachment space to world).</summary>
    internal static void Fill(ref DrawItem it, RegionAttachment att, in Affine2D m)
    {
        // m = R(θ) · [sx k; 0 sy]; the quad keeps θ, sx and sy.
        float sx = MathF.Sqrt(m.a * m.a + m.c * m.c);
        float sy = m.determinant / sx;
        bool flipY = sy < 0f;
        var sp = att.sprite;
        it.texture = sp.texture;
        it.source = sp.source;
        it.position = new Vector2(m.tx, m.ty);
        it.origin = att.origin;
        it.scale = new Vector2(sx * att.unit, MathF.Abs(sy) * att.unit);
        it.rotation = MathF.Atan2(m.c, m.a);
        it.flipX = false;
        it.flipY = flipY;
    }
}

/// <summary>A posed bone: local values (relative to the parent, set each frame from the setup pose and the animations) and the world transform.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
        world = Affine2D.Identity;
    }

    public BoneData data { get; }
    public Bone? parent { get; }
    public string name => data.name;

    public float x, y;
    /// <summary>Degrees counter-clockwise, relative to the parent.</summary>
    public float rotation;
    public float scaleX, scaleY;

    /// <summary>From this bone's space to the skeleton's space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Affine2D world { get; internal set; }

    public Vector2 worldPosition => new(world.tx, world.ty);
    public float worldRotation => world.rotationDegrees;

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }
}

/// <summary>A posed slot: its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;

    internal Slot(Skeleton skeleton, SlotData data, Bone bone)
    {
        _skeleton = skeleton;
        this.data = data;
        this.bone = bone;
        color = data.color;
    }

    public SlotData data { get; }
    public Bone bone { get; }
    public string name => data.name;

    /// <summary>Multiplies this slot's attachment when drawn; alpha 0 hides it.</summary>
    public Color color;

    /// <summary>The name of the attachment shown, looked up in the skeleton's skin; null for none.</summary>
    public string? attachmentName { get; private set; }
    /// <summary>The attachment shown, or null when the slot is empty or the skin has none of that name.</summary>
    public RegionAttachment? attachment { get; private set; }

    /// <summary>Shows the attachment of this name from the skeleton's skin (null hides the slot).</summary>
    public void SetAttachment(string? name)
    {
        if (string.Equals(name, attachmentName, StringComparison.Ordinal) && (attachment != null || name == null)) return;
        attachmentName = name;
        Resolve();
    }

    internal void Resolve()
    {
        attachment = attachmentName == null ? null : _skeleton.GetAttachment(data.index, attachmentName);
    }
}
