using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// The setup of one kind of figure: bones, slots, skins and animations. Loaded once (see
/// <see cref="SkeletonJson"/>) and shared, unchanged, by every character made from it; each character poses
/// its own <see cref="Skeleton"/>.
/// </summary>
public sealed class SkeletonData
{
    private readonly BoneData[] _bones;
    private readonly SlotData[] _slots;
    private readonly Skin[] _skins;
    private readonly Animation[] _animations;
    private readonly Dictionary<string, int> _boneIndex;
    private readonly Dictionary<string, int> _slotIndex;
    private readonly Dictionary<string, Skin> _skinByName;
    private readonly Dictionary<string, Animation> _animationByName;

    internal SkeletonData(string name, string atlas, BoneData[] bones, SlotData[] slots, Skin[] skins, Animation[] animations)
    {
        this.name = name;
        this.atlas = atlas;
        _bones = bones;
        _slots = slots;
        _skins = skins;
        _animations = animations;
        _boneIndex = new Dictionary<string, int>(bones.Length, StringComparer.Ordinal);
        for (int i = 0; i < bones.Length; i++) _boneIndex[bones[i].name] = i;
        _slotIndex = new Dictionary<string, int>(slots.Length, StringComparer.Ordinal);
        for (int i = 0; i < slots.Length; i++) _slotIndex[slots[i].name] = i;
        _skinByName = new Dictionary<string, Skin>(skins.Length, StringComparer.Ordinal);
        foreach (var s in skins) _skinByName[s.name] = s;
        _animationByName = new Dictionary<string, Animation>(animations.Length, StringComparer.Ordinal);
        foreach (var a in animations) _animationByName[a.name] = a;
        defaultSkin = FindSkin(Skin.DefaultName);
    }

    public string name { get; }
    /// <summary>The atlas the attachments' regions were taken from.</summary>
    public string atlas { get; }
    /// <summary>Bones, parents before children; index 0 is the root.</summary>
    public IReadOnlyList<BoneData> bones => _bones;
    /// <summary>Slots in draw order: the first is drawn first, behind the others.</summary>
    public IReadOnlyList<SlotData> slots => _slots;
    public IReadOnlyList<Skin> skins => _skins;
    public IReadOnlyList<Animation> animations => _animations;
    /// <summary>The skin named "default", if any: attachments and colours every other skin falls back to.</summary>
    public Skin? defaultSkin { get; }

    public BoneData? FindBone(string boneName) => _boneIndex.TryGetValue(boneName, out int i) ? _bones[i] : null;
    public int FindBoneIndex(string boneName) => _boneIndex.TryGetValue(boneName, out int i) ? i : -1;
    public SlotData? FindSlot(string slotName) => _slotIndex.TryGetValue(slotName, out int i) ? _slots[i] : null;
    public int FindSlotIndex(string slotName) => _slotIndex.TryGetValue(slotName, out int i) ? i : -1;
    public Skin? FindSkin(string skinName) => _skinByName.TryGetValue(skinName, out var s) ? s : null;
    public Animation? FindAnimation(string animationName) => _animationByName.TryGetValue(animationName, out var a) ? a : null;

    internal BoneData BoneAt(int i) => _bones[i];
    internal SlotData SlotAt(int i) => _slots[i];
}

/// <summary>A bone's place in the tree and its setup pose relative to its parent (units, degrees).</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float scaleX, float scaleY)
    {
        this.index = index; this.name = name; this.parent = parent;
        this.x = x; this.y = y; this.rotation = rotation; this.scaleX = scaleX; this.scaleY = scaleY;
    }

    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x { get; }
    public float y { get; }
    /// <summary>Degrees counter-clockwise.</summary>
    public float rotation { get; }
    public float scaleX { get; }
    public float scaleY { get; }
}

/// <summary>A slot: a place in the draw order on a bone, with its setup colour and setup attachment name.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        this.index = index; this.name = name; this.bone = bone; this.color = color; this.attachmentName = attachmentName;
    }

    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    public Color color { get; }
    /// <summary>The attachment shown in the setup pose (looked up in the skin), or null for none.</summary>
    public string? attachmentName { get; }
}

/// <summary>
/// An image on a slot: a sprite region placed in the bone's space by an offset, rotation and scale, and tinted
/// by its own colour. The sprite's pivot sits at the offset; its size is its texels / pixels per unit.
/// </summary>
public sealed class RegionAttachment
{
    internal RegionAttachment(string name, Sprite sprite, float x, float y, float rotation, float scaleX, float scaleY, Color color)
    {
        this.name = name; this.sprite = sprite;
        this.x = x; this.y = y; this.rotation = rotation; this.scaleX = scaleX; this.scaleY = scaleY; this.color = color;
        local = Affine2D.FromTRS(x, y, rotation, scaleX, scaleY);
        var src = sprite.source;
        origin = new Vector2(sprite.pivot.X * src.width, (1f - sprite.pivot.Y) * src.height);
        unit = 1f / sprite.pixelsPerUnit;
    }

    public string name { get; }
    public Sprite sprite { get; }
    public float x { get; }
    public float y { get; }
    public float rotation { get; }
    public float scaleX { get; }
    public float scaleY { get; }
    public Color color { get; }

    /// <summary>From the attachment's own space (units, pivot at 0) to the bone's space.</summary>
    internal Affine2D local { get; }
    /// <summary>The pivot in texels from the region's top-left, as a <see cref="DrawItem"/> origin.</summary>
    internal Vector2 origin { get; }
    internal float unit { get; }
}

/// <summary>
/// A named set of attachments (and optionally slot colours) by slot. Setting a skin on a skeleton swaps the
/// attachments its slots show for this skin's attachments of the same names; a name missing from the skin is
/// looked up in the "default" skin.
/// </summary>
public sealed class Skin
{
    public const string DefaultName = "default";

    private readonly Dictionary<Key, RegionAttachment> _attachments;
    private readonly bool[] _hasColor;
    private readonly Color[] _colors;

    internal Skin(string name, int slotCount)
    {
        this.name = name;
        _attachments = new Dictionary<Key, RegionAttachment>();
        _hasColor = new bool[slotCount];
        _colors = new Color[slotCount];
    }

    public string name { get; }
    public int attachmentCount => _attachments.Count;

    public RegionAttachment? GetAttachment(int slotIndex, string attachmentName) =>
        _attachments.TryGetValue(new Key(slotIndex, attachmentName), out var a) ? a : null;

    /// <summary>The colour this skin gives the slot in the setup pose, if it gives one.</summary>
    public bool TryGetSlotColor(int slotIndex, out Color color)
    {
        color = _colors[slotIndex];
        return _hasColor[slotIndex];
    }

    internal bool AddAttachment(int slotIndex, RegionAttachment attachment) =>
        _attachments.TryAdd(new Key(slotIndex, attachment.name), attachment);

    internal void SetSlotColor(int slotIndex, Color color) { _hasColor[slotIndex] = true; _colors[slotIndex] = color; }

    private readonly struct Key : IEquatable<Key>
    {
        private readonly int _slot;
        private readonly string _name;
        public Key(int slot, string name) { _slot = slot; _name = name; }
        public bool Equals(Key o) => _slot == o._slot && string.Equals(_name, o._name, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => _slot * 397 ^ StringComparer.Ordinal.GetHashCode(_name);
    }
}
