// Skeleton definition files (JSON, usually content/skeletons/<name>.json)
// =======================================================================
//
// One file describes one kind of figure: its bones, its slots (the images it is drawn from, in draw order),
// its skins (which image each slot shows, and optional slot colours) and its animations. The images
// themselves are regions of a sprite atlas, named by text; the game hands the loader a function that turns
// (atlas, region) into a sprite, so the atlas format is not part of this file.
//
// Conventions: units are world units (one tile row; y up), angles are degrees counter-clockwise, times are
// seconds, colours are "#RRGGBB" or "#RRGGBBAA" text. Every name is case-sensitive. Comments (// and /* */)
// and trailing commas are allowed. Unknown fields are errors, so a misspelt field is reported, not ignored.
//
// Top level (an object):
//   "name"        text, optional      the figure's name, used in error messages (default: the file name)
//   "atlas"       text, required      the atlas every region of this file comes from
//   "bones"       array, required     at least one bone; the first is the root; parents before children
//   "slots"       array               draw order: the first slot is drawn first, behind the later ones
//   "skins"       array               named skins; a skin named "default" is the fallback of all others
//   "animations"  array               named animations
//
// Bone (element of "bones"): its setup pose, relative to its parent
//   "name"        text, required, unique
//   "parent"      text                the name of a bone listed earlier; omitted only for the root
//   "x", "y"      number, default 0   position in the parent's space
//   "rotation"    number, default 0   degrees
//   "scaleX", "scaleY"  number, default 1
//
// Slot (element of "slots"):
//   "name"        text, required, unique
//   "bone"        text, required      the bone it moves with
//   "color"       colour, default "#FFFFFFFF"   its setup colour (multiplies its image; alpha 0 hides it)
//   "attachment"  text                the attachment it shows in the setup pose, looked up in the worn
//                                     skin, then in "default"; omitted or null: empty
//
// Skin (element of "skins"):
//   "name"        text, required, unique (the game asks for skins by these names, e.g. "Monkey_Main")
//   "slots"       array of skin slots
// Skin slot (element of a skin's "slots"):
//   "slot"        text, required      a slot's name; each slot at most once per skin
//   "color"       colour, optional    the slot's setup colour while this skin is worn
//   "attachments" array of attachments
// Attachment (element of "attachments"): an atlas region placed in the slot's bone space
//   "name"        text, required, unique within the skin slot; the name slots and animations use, so the
//                 same name in two skins is how a skin swaps an image
//   "region"      text                the region's name in the atlas (default: the attachment's name)
//   "x", "y"      number, default 0   where the region's pivot sits in the bone's space
//   "rotation"    number, default 0
//   "scaleX", "scaleY"  number, default 1   (the region's own size is its texels / pixels per unit)
//   "color"       colour, default "#FFFFFFFF"
//
// Animation (element of "animations"):
//   "name"        text, required, unique (e.g. "up", "jump_L")
//   "duration"    number              seconds; default: the time of its last key. A looping animation
//                                     wraps here, a non-looping one holds its pose from here on.
//   "bones"       array of bone timelines
//   "slots"       array of slot timelines
// Bone timeline: "bone" (name, required) and any of
//   "rotate"      keys {"time", "angle", "curve"}   degrees added to the setup rotation, interpolated as
//                                                   written (0 to 360 is one full turn)
//   "translate"   keys {"time", "x", "y", "curve"}  units added to the setup position (x, y default 0)
//   "scale"       keys {"time", "x", "y", "curve"}  factors of the setup scale (x, y default 1)
// Slot timeline: "slot" (name, required) and any of
//   "color"       keys {"time", "color", "curve"}   the slot's colour
//   "attachment"  keys {"time", "name"}             the attachment shown from this time on (null: none)
// Keys: "time" (number, default 0, at least 0) in increasing order; "curve" is how the value goes on to
// the next key: "linear" (default) or "stepped" (holds until the next key). Before its first key a
// timeline leaves the value alone; after its last key it holds the last value. When an animation stops
// playing, the slots it keyed return to their setup colour and attachment; bones take the setup pose every
// frame before the animations are applied, so unkeyed bones rest in the setup pose.
//
// Example, a figure with a body and a blinking head in two skins:
//
// {
//   "name": "figure",
//   "atlas": "skeletons/figure",
//   "bones": [
//     { "name": "root" },
//     { "name": "body", "parent": "root", "y": 0.5 },
//     { "name": "head", "parent": "body", "y": 0.6 }
//   ],
//   "slots": [
//     { "name": "body", "bone": "body", "attachment": "body" },
//     { "name": "head", "bone": "head", "attachment": "head" }
//   ],
//   "skins": [
//     { "name": "Monkey_Main", "slots": [
//         { "slot": "body", "attachments": [ { "name": "body", "region": "monkey/body" } ] },
//         { "slot": "head", "attachments": [
//             { "name": "head", "region": "monkey/head" },
//             { "name": "head_blink", "region": "monkey/head_blink" } ] } ] },
//     { "name": "Monkey_Main_White", "slots": [
//         { "slot": "body", "color": "#FFFFFF", "attachments": [ { "name": "body", "region": "white/body" } ] },
//         { "slot": "head", "attachments": [
//             { "name": "head", "region": "white/head" },
//             { "name": "head_blink", "region": "white/head_blink" } ] } ] }
//   ],
//   "animations": [
//     { "name": "up", "duration": 0.5,
//       "bones": [ { "bone": "head", "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.25, "angle": 10 },
//                                                { "time": 0.5, "angle": 0 } ] } ],
//       "slots": [ { "slot": "head", "attachment": [ { "time": 0.3, "name": "head_blink" },
//                                                    { "time": 0.4, "name": "head" } ] } ] }
//   ]
// }

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorlick.Engine;

/// <summary>Turns an atlas name and a region name into a sprite, or null when the atlas has no such region.</summary>
public delegate Sprite? RegionResolver(string atlas, string region);

/// <summary>Reads skeleton definition files (the format is described at the top of this file).</summary>
public static class SkeletonJson
{
    private static readonly JsonSerializerOptions Options = new(ContentStore.Json)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Loads a definition from the content folder.</summary>
    public static SkeletonData Load(ContentStore content, string name, RegionResolver regions) =>
        Read(content.LoadText(name), regions, name);

    /// <summary>
    /// Builds skeleton data from definition text. Every fault (bad JSON, unknown names, a region the
    /// resolver does not know, keys out of order) throws a <see cref="ContentException"/> that names the file
    /// and the place.
    /// </summary>
    public static SkeletonData Read(string json, RegionResolver regions, string? sourceName = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(regions);
        FileDto file;
        try
        {
            file = JsonSerializer.Deserialize<FileDto>(json, Options) ?? throw new ContentException($"skeleton file '{sourceName ?? "?"}' holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException($"skeleton file '{sourceName ?? "?"}' is not valid: {e.Message}", e);
        }
        return new Builder(file, regions, sourceName ?? file.name ?? "?").Build();
    }

    private sealed class Builder
    {
        private readonly FileDto _f;
        private readonly RegionResolver _regions;
        private readonly string _where;
        private readonly Dictionary<string, BoneData> _bones = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);

        public Builder(FileDto f, RegionResolver regions, string where) { _f = f; _regions = regions; _where = where; }

        private ContentException Fail(string what) => new($"skeleton file '{_where}': {what}");

        public SkeletonData Build()
        {
            if (string.IsNullOrEmpty(_f.atlas)) throw Fail("\"atlas\" is missing");
            var atlas = _f.atlas;
            if (_f.bones == null || _f.bones.Length == 0) throw Fail("\"bones\" must list at least one bone");

            var bones = new BoneData[_f.bones.Length];
            for (int i = 0; i < bones.Length; i++)
            {
                var b = _f.bones[i] ?? throw Fail($"bone {i} is null");
                var name = Name(b.name, $"bone {i}");
                BoneData? parent = null;
                if (i == 0)
                {
                    if (b.parent != null) throw Fail($"the root bone '{name}' must not have a parent");
                }
                else
                {
                    if (b.parent == null) throw Fail($"bone '{name}' has no parent (only the first bone is the root)");
                    if (!_bones.TryGetValue(b.parent, out parent)) throw Fail($"bone '{name}' names parent '{b.parent}', which is not a bone listed before it");
                }
                if (_bones.ContainsKey(name)) throw Fail($"two bones are named '{name}'");
                bones[i] = new BoneData(i, name, parent, b.x, b.y, b.rotation, b.scaleX, b.scaleY);
                _bones[name] = bones[i];
            }

            var slotDtos = _f.slots ?? Array.Empty<SlotDto>();
            var slots = new SlotData[slotDtos.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                var s = slotDtos[i] ?? throw Fail($"slot {i} is null");
                var name = Name(s.name, $"slot {i}");
                if (_slots.ContainsKey(name)) throw Fail($"two slots are named '{name}'");
                if (s.bone == null || !_bones.TryGetValue(s.bone, out var bone)) throw Fail($"slot '{name}' names bone '{s.bone}', which does not exist");
                slots[i] = new SlotData(i, name, bone, ParseColor(s.color, $"slot '{name}'", Color.White), s.attachment);
                _slots[name] = i;
            }

            var skinDtos = _f.skins ?? Array.Empty<SkinDto>();
            var skins = new Skin[skinDtos.Length];
            var skinNames = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < skins.Length; i++)
            {
                var sd = skinDtos[i] ?? throw Fail($"skin {i} is null");
                var name = Name(sd.name, $"skin {i}");
                if (!skinNames.Add(name)) throw Fail($"two skins are named '{name}'");
                var skin = new Skin(name, slots.Length);
                var seen = new HashSet<int>();
                foreach (var ss in sd.slots ?? Array.Empty<SkinSlotDto>())
                {
                    if (ss == null) throw Fail($"skin '{name}' has a null slot entry");
                    int slot = SlotIndex(ss.slot, $"skin '{name}'");
                    if (!seen.Add(slot)) throw Fail($"skin '{name}' lists slot '{ss.slot}' twice");
                    if (ss.color != null) skin.SetSlotColor(slot, ParseColor(ss.color, $"skin '{name}', slot '{ss.slot}'", Color.White));
                    foreach (var a in ss.attachments ?? Array.Empty<AttachmentDto>())
                    {
                        var where = $"skin '{name}', slot '{ss.slot}'";
                        if (a == null) throw Fail($"{where} has a null attachment");
                        var an = Name(a.name, $"an attachment of {where}");
                        var region = string.IsNullOrEmpty(a.region) ? an : a.region;
                        var sprite = _regions(atlas, region) ?? throw Fail($"{where}, attachment '{an}': atlas '{atlas}' has no region '{region}'");
                        if (sprite.pixelsPerUnit <= 0f) throw Fail($"{where}, attachment '{an}': region '{region}' has no pixels per unit");
                        var att = new RegionAttachment(an, sprite, a.x, a.y, a.rotation, a.scaleX, a.scaleY,
                            ParseColor(a.color, $"{where}, attachment '{an}'", Color.White));
                        if (!skin.AddAttachment(slot, att)) throw Fail($"{where} has two attachments named '{an}'");
                    }
                }
                skins[i] = skin;
            }

            var animDtos = _f.animations ?? Array.Empty<AnimationDto>();
            var animations = new Animation[animDtos.Length];
            var animNames = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < animations.Length; i++)
            {
                var ad = animDtos[i] ?? throw Fail($"animation {i} is null");
                var name = Name(ad.name, $"animation {i}");
                if (!animNames.Add(name)) throw Fail($"two animations are named '{name}'");
                animations[i] = BuildAnimation(name, ad);
            }

            return new SkeletonData(_f.name ?? _where, atlas, bones, slots, skins, animations);
        }

        private Animation BuildAnimation(string name, AnimationDto ad)
        {
            var timelines = new List<Timeline>();
            float last = 0f;
            foreach (var bt in ad.bones ?? Array.Empty<BoneTimelineDto>())
            {
                if (bt == null) throw Fail($"animation '{name}' has a null bone timeline");
                if (bt.bone == null || !_bones.TryGetValue(bt.bone, out var bone)) throw Fail($"animation '{name}' keys bone '{bt.bone}', which does not exist");
                var where = $"animation '{name}', bone '{bt.bone}'";
                if (bt.rotate is { Length: > 0 } r)
                {
                    var (t, c) = Times(r, k => k.time, k => k.curve, where + ", rotate", ref last);
                    timelines.Add(new RotateTimeline(bone.index, t, c, Map(r, k => k.angle)));
                }
                if (bt.translate is { Length: > 0 } tr)
                {
                    var (t, c) = Times(tr, k => k.time, k => k.curve, where + ", translate", ref last);
                    timelines.Add(new TranslateTimeline(bone.index, t, c, Map(tr, k => k.x), Map(tr, k => k.y)));
                }
                if (bt.scale is { Length: > 0 } sc)
                {
                    var (t, c) = Times(sc, k => k.time, k => k.curve, where + ", scale", ref last);
                    timelines.Add(new ScaleTimeline(bone.index, t, c, Map(sc, k => k.x), Map(sc, k => k.y)));
                }
            }
            foreach (var st in ad.slots ?? Array.Empty<SlotTimelineDto>())
            {
                if (st == null) throw Fail($"animation '{name}' has a null slot timeline");
                var where = $"animation '{name}', slot '{st.slot}'";
                int slot = SlotIndex(st.slot, $"animation '{name}'");
                if (st.color is { Length: > 0 } col)
                {
                    var (t, c) = Times(col, k => k.time, k => k.curve, where + ", color", ref last);
                    var colors = new Color[col.Length];
                    for (int i = 0; i < col.Length; i++) colors[i] = ParseColor(col[i].color, $"{where}, color key {i}", null);
                    timelines.Add(new ColorTimeline(slot, t, c, colors));
                }
                if (st.attachment is { Length: > 0 } at)
                {
                    var (t, _) = Times(at, k => k.time, _ => null, where + ", attachment", ref last);
                    var names = new string?[at.Length];
                    for (int i = 0; i < at.Length; i++) names[i] = at[i].name;
                    timelines.Add(new AttachmentTimeline(slot, t, names));
                }
            }
            float duration = ad.duration ?? last;
            if (duration < 0f || float.IsNaN(duration)) throw Fail($"animation '{name}' has a negative duration");
            return new Animation(name, duration, timelines.ToArray());
        }

        private (float[] times, CurveKind[] curves) Times<T>(T[] keys, Func<T, float> time, Func<T, string?> curve, string where, ref float last)
        {
            var t = new float[keys.Length];
            var c = new CurveKind[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i] == null) throw Fail($"{where}: key {i} is null");
                t[i] = time(keys[i]);
                if (t[i] < 0f || float.IsNaN(t[i])) throw Fail($"{where}: key {i} has a negative time");
                if (i > 0 && t[i] < t[i - 1]) throw Fail(string.Create(CultureInfo.InvariantCulture, $"{where}: key {i} at {t[i]} s comes before key {i - 1} at {t[i - 1]} s"));
                c[i] = curve(keys[i]) switch
                {
                    null or "linear" => CurveKind.Linear,
                    "stepped" => CurveKind.Stepped,
                    var other => throw Fail($"{where}: key {i} has curve '{other}' (expected \"linear\" or \"stepped\")"),
                };
            }
            last = MathF.Max(last, t[^1]);
            return (t, c);
        }

        private static float[] Map<T>(T[] keys, Func<T, float> value)
        {
            var v = new float[keys.Length];
            for (int i = 0; i < keys.Length; i++) v[i] = value(keys[i]);
            return v;
        }

        private int SlotIndex(string? slot, string where)
        {
            if (slot == null || !_slots.TryGetValue(slot, out int i)) throw Fail($"{where} names slot '{slot}', which does not exist");
            return i;
        }

        private string Name(string? name, string what)
        {
            if (string.IsNullOrEmpty(name)) throw Fail($"{what} has no \"name\"");
            return name;
        }

        private Color ParseColor(string? text, string where, Color? fallback)
        {
            if (text == null)
            {
                if (fallback.HasValue) return fallback.Value;
                throw Fail($"{where} has no colour");
            }
            try { return Color.FromHex(text); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw Fail($"{where} has colour '{text}', which is not #RRGGBB or #RRGGBBAA");
            }
        }
    }

    // The file's shape, as read; the builder checks it and makes the immutable data.
#pragma warning disable CS0649 // fields are set by the JSON reader
    private sealed class FileDto
    {
        public string? name;
        public string? atlas;
        public BoneDto[]? bones;
        public SlotDto[]? slots;
        public SkinDto[]? skins;
        public AnimationDto[]? animations;
    }

    private sealed class BoneDto
    {
        public string? name;
        public string? parent;
        public float x, y, rotation;
        public float scaleX = 1f, scaleY = 1f;
    }

    private sealed class SlotDto
    {
        public string? name;
        public string? bone;
        public string? color;
        public string? attachment;
    }

    private sealed class SkinDto
    {
        public string? name;
        public SkinSlotDto[]? slots;
    }

    private sealed class SkinSlotDto
    {
        public string? slot;
        public string? color;
        public AttachmentDto[]? attachments;
    }

    private sealed class AttachmentDto
    {
        public string? name;
        public string? region;
        public float x, y, rotation;
        public float scaleX = 1f, scaleY = 1f;
        public string? color;
    }

    private sealed class AnimationDto
    {
        public string? name;
        public float? duration;
        public BoneTimelineDto[]? bones;
        public SlotTimelineDto[]? slots;
    }

    private sealed class BoneTimelineDto
    {
        public string? bone;
        public RotateKeyDto[]? rotate;
        public TranslateKeyDto[]? translate;
        public ScaleKeyDto[]? scale;
    }

    private sealed class SlotTimelineDto
    {
        public string? slot;
        public ColorKeyDto[]? color;
        public AttachmentKeyDto[]? attachment;
    }

    private sealed class RotateKeyDto { public float time; public float angle; public string? curve; }
    private sealed class TranslateKeyDto { public float time; public float x, y; public string? curve; }
    private sealed class ScaleKeyDto { public float time; public float x = 1f, y = 1f; public string? curve; }
    private sealed class ColorKeyDto { public float time; public string? color; public string? curve; }
    private sealed class AttachmentKeyDto { public float time; public string? name; }
#pragma warning restore CS0649
}
