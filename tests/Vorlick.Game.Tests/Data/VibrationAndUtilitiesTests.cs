/*
 * Tests the cool-down of VibrationPool and the static helpers of Utilities. Fake platform services
 * stand in for the vibration motor and the browser and record what reaches them, so a test can
 * tell a request that was passed on from one that was held back. The fakes are put on
 * host.App.platform before the game scene starts, and time moves only when a test steps the host's
 * runner.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Services;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Tests.Data;

public class VibrationAndUtilitiesTests
{
    private sealed class FakeVibration : IVibration
    {
        public readonly List<long> calls = new();
        public void Vibrate(long milliseconds) => calls.Add(milliseconds);
    }

    private sealed class FakeBrowser : IBrowser
    {
        public readonly List<Uri> opened = new();
        /// <summary>
        /// Reports success, so a false from Utilities.OpenURL comes from its own check of the
        /// address and not from the browser.
        /// </summary>
        public bool Open(Uri address) { opened.Add(address); return true; }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the next line.
    /// </summary>
    private static (GameHost host, FakeVibration device) Start()
    {
        var host = new GameHost();
        var device = new FakeVibration();
        host.App.platform.vibration = device;
        host.StartGameScene();
        return (host, device);
    }

    [Fact]
    public void Only_the_first_request_of_a_cool_down_reaches_the_device()
    {
        var (host, device) = Start();
        using var _ = host;
        var pool = VibrationPool.instance!;
        pool.Vibrate(30);
        pool.Vibrate(5); // same frame: ignored
        Assert.Equal(new long[] { 30 }, device.calls);
        // The ignored request for 5 ms leaves prevVibe at the 30 ms of the one that went through.
        Assert.Equal(30, pool.prevVibe);
        host.Runner.Step(); // 16.7 ms of the 33 ms cool-down
        pool.Vibrate(5);
        Assert.Single(device.calls);
        // Three frames in all are about 50 ms, more than the 33 ms cool-down, so the next request
        // passes.
        host.Runner.Step(2);
        pool.Vibrate(5);
        Assert.Equal(new long[] { 30, 5 }, device.calls);
    }

    [Fact]
    public void The_cool_down_stands_still_at_time_scale_0()
    {
        var (host, device) = Start();
        using var _ = host;
        var pool = VibrationPool.instance!;
        pool.Vibrate(30);
        host.Scene.time.timeScale = 0f;
        // Thirty frames are about half a second, far beyond the cool-down, but at scale 0 none of
        // it counts.
        host.Runner.Step(30);
        pool.Vibrate(1);
        Assert.Single(device.calls);
        host.Scene.time.timeScale = 1f;
        host.Runner.Step(3);
        pool.Vibrate(1);
        Assert.Equal(2, device.calls.Count);
    }

    [Fact]
    public void With_the_switch_off_requests_start_the_cool_down_but_do_not_vibrate()
    {
        var (host, device) = Start();
        using var _ = host;
        OptionManager.instance!.SetVibration(false);
        var pool = VibrationPool.instance!;
        pool.Vibrate(30);
        Assert.Empty(device.calls);
        // A running cool-down shows that the request was taken in and stopped only at the switch.
        Assert.True(pool.time > 0f);
        // SetVibration also writes the switch to flag 2 of the saved options.
        Assert.False(DataManager.instance!.nowOption[2]);
    }

    /// <summary>
    /// A space, a comma and a full stop are ordinary text here; a colon, an apostrophe and a
    /// backslash are special, wherever they stand.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("a:b", true)]
    [InlineData(" ", false)]
    [InlineData(",", false)]
    [InlineData(".", false)]
    [InlineData("x'", true)]
    [InlineData("\\", true)]
    public void Special_text_is_found(string text, bool expected) => Assert.Equal(expected, Utilities.CheckingSpecialText(text));

    [Fact]
    public void List_and_number_helpers()
    {
        // The item at index 0 is taken out and put back at index 2, so the two others move up one
        // place.
        Assert.Equal(new[] { "b", "c", "a" }, Utilities.MoveIdx(new List<string> { "a", "b", "c" }, 0, 2));
        Assert.Equal(new[] { 7 }, Utilities.ShuffleList(new List<int> { 7 }, 3));
        // The same seed must give the same order, and sorting the result must give back 0 to 19,
        // so nothing is lost or doubled.
        var one = Utilities.ShuffleList(Enumerable.Range(0, 20).ToList(), 99);
        var two = Utilities.ShuffleList(Enumerable.Range(0, 20).ToList(), 99);
        Assert.Equal(one, two);
        Assert.Equal(Enumerable.Range(0, 20), one.OrderBy(x => x));
        // Halves go to the even neighbour: 2.5 down to 2, but 3.5 up to 4.
        Assert.Equal(2, Utilities.RoundToInt(2.5f));
        Assert.Equal(4, Utilities.RoundToInt(3.5f));
        Assert.Equal(0.12f, Utilities.RoundToFloat(0.125f, 2), 4); // an exact half goes to even
        Assert.Equal(0.38f, Utilities.RoundToFloat(0.375f, 2), 4);
        Assert.Equal(3, Utilities.Clamp(9, 0, 3));
        Assert.False(Utilities.IsExistInArray(1, null));
        Assert.True(Utilities.IsExistInArray(2, new[] { 1, 2 }));
        Assert.Equal(8, Utilities.PowToInt(2f, 3f));
    }

    [Fact]
    public void Random_helpers_stay_in_their_ranges()
    {
        var (host, _) = Start();
        using var _h = host;
        Assert.True(Utilities.SucceedInGamble(1f));
        for (int i = 0; i < 500; i++)
        {
            // For whole numbers the upper bound is left out, so (3, 6) gives 3, 4 or 5.
            Assert.InRange(Utilities.RandomValue(3, 6), 3, 5);
            Assert.InRange(Utilities.RandomValue(0.5f, 1.5f), 0.5f, 1.5f);
            var v = Utilities.RandomNormalVector();
            Assert.Equal(1f, v.Length(), 3);
            Assert.True(v.X >= 0 && v.Y >= 0 && v.Z >= 0);
        }
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        // Start is not used here because the browser too has to be in place before the scene
        // starts.
        var host = new GameHost();
        using var _ = host;
        var browser = new FakeBrowser();
        host.App.platform.browser = browser;
        host.StartGameScene();
        Assert.Equal(opened, Utilities.OpenURL(true, url));
        Assert.Equal(opened ? 1 : 0, browser.opened.Count);
        if (!opened) Assert.True(host.Log.Contains($"Not opening '{url}'"));
    }
}
