/*
 * Checks the setup data that skeleton JSON is read into, and how SkeletonJson.Read refuses faulty
 * input. The first test inspects the test kit's ready-made FigureData, while the others pass
 * inline JSON to Read together with the kit's Resolve. The default-skin test also builds a
 * Skeleton, because the fallback between skins shows in the attachments and colours its slots end
 * up with.
 */
using static Vorlick.Engine.Tests.Skeletons.SkeletonTestKit;

namespace Vorlick.Engine.Tests.Skeletons;

public class SkeletonJsonTests
{
    [Fact]
    public void FixtureLoadsIntoSharedSetupData()
    {
        var d = FigureData;
        Assert.Equal("figure", d.name);
        Assert.Equal("test/figure", d.atlas);
        Assert.Equal(new[] { "root", "body", "head" }, d.bones.Select(b => b.name));
        Assert.Same(d.FindBone("body"), d.FindBone("head")!.parent);
        Assert.Equal(new[] { "body", "spear", "head" }, d.slots.Select(s => s.name));
        Assert.Equal(new[] { "Monkey_Main", "Gorilla_Main" }, d.skins.Select(s => s.name));
        // Neither fixture skin is named "default", so there is no skin to fall back on.
        Assert.Null(d.defaultSkin);
        Assert.Equal(0.5f, d.FindAnimation("up")!.duration);
        Assert.Equal(0.6f, d.FindAnimation("jump_L")!.duration); // the last key's time

        var spear = d.FindSkin("Gorilla_Main")!.GetAttachment(d.FindSlotIndex("spear"), "spear")!;
        Assert.Equal("spear", spear.sprite.name); // region defaults to the attachment's name
        Assert.Equal(0.4f, spear.x);
        Assert.Equal(90f, spear.rotation);
        Assert.Equal(1.2f, d.FindSkin("Gorilla_Main")!.GetAttachment(0, "body")!.scaleX);
    }

    [Fact]
    public void DefaultSkinFillsWhatAWornSkinLacks()
    {
        // Gorilla_Main leaves out the spear, and the default skin's spear gives no region, so the
        // spear must be found through the other skin and its region through the attachment's own
        // name.
        const string json = """
        {
          "atlas": "test/figure",
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" },
                     { "name": "spear", "bone": "root", "attachment": "spear" } ],
          "skins": [
            { "name": "default", "slots": [
                { "slot": "body", "attachments": [ { "name": "body", "region": "monkey_body" } ] },
                { "slot": "spear", "color": "#FF000080", "attachments": [ { "name": "spear" } ] } ] },
            { "name": "Gorilla_Main", "slots": [
                { "slot": "body", "attachments": [ { "name": "body", "region": "gorilla_body" } ] } ] }
          ]
        }
        """;
        var sk = new Skeleton(SkeletonJson.Read(json, Resolve, "inline"));
        // With no skin worn yet, the attachment comes from the default skin alone.
        Assert.Equal("monkey_body", sk.FindSlot("body")!.attachment!.sprite.name);
        sk.SetSkin("Gorilla_Main");
        // After the skin change and this reset, the body is found in Gorilla_Main, while the spear
        // and its slot colour still come from the default skin.
        sk.SetSlotsToSetupPose();
        Assert.Equal("gorilla_body", sk.FindSlot("body")!.attachment!.sprite.name);
        Assert.Equal("spear", sk.FindSlot("spear")!.attachment!.sprite.name);
        Assert.Equal(Color.FromHex("#FF000080"), sk.FindSlot("spear")!.color);
    }

    /// <summary>
    /// Each row plants one fault and gives a fragment of the message that must name it. An unknown
    /// property such as "rotaton" is refused, not ignored, and key times may not go backwards: 0.2
    /// after 0.5 is reported as key 1 coming before key 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" }, { "name": "head", "parent": "neck" } ] }""", "names parent 'neck'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" }, { "name": "root", "parent": "root" } ] }""", "two bones are named 'root'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root", "rotaton": 5 } ] }""", "rotaton")]
    [InlineData("""{ "bones": [ { "name": "root" } ] }""", "\"atlas\" is missing")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "slots": [ { "name": "a", "bone": "arm" } ] }""", "names bone 'arm'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "skins": [ { "name": "s", "slots": [ { "slot": "tail" } ] } ] }""", "names slot 'tail'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "slots": [ { "name": "a", "bone": "root" } ], "skins": [ { "name": "s", "slots": [ { "slot": "a", "attachments": [ { "name": "x", "region": "nowhere" } ] } ] } ] }""", "has no region 'nowhere'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "slots": [ { "name": "a", "bone": "root", "color": "red" } ] }""", "colour 'red'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "animations": [ { "name": "up", "bones": [ { "bone": "root", "rotate": [ { "time": 0.5 }, { "time": 0.2 } ] } ] } ] }""", "key 1 at 0.2 s comes before key 0")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "animations": [ { "name": "up", "bones": [ { "bone": "root", "rotate": [ { "time": 0, "curve": "bezier" } ] } ] } ] }""", "curve 'bezier'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } ], "animations": [ { "name": "up", "slots": [ { "slot": "eye" } ] } ] }""", "names slot 'eye'")]
    [InlineData("""{ "atlas": "test/figure", "bones": [ { "name": "root" } """, "is not valid")]
    public void FaultsAreReportedWithTheirPlace(string json, string message)
    {
        // Assert.Throws accepts this exact type only, so even the cut-off JSON of the last row
        // must surface as a ContentException and not as a parser's own exception. The third
        // argument is the source name that the message has to carry.
        var e = Assert.Throws<ContentException>(() => SkeletonJson.Read(json, Resolve, "broken.json"));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
