/*
 * Tests what skins cost and how they are gained: by purchase, by dice or by video. SkinRig writes
 * ownership and bananas straight into the game's data, then Select moves the carousel so that the
 * price texts and the main button refer to the chosen skin. Payment is taken at the press, while
 * ownership comes later, when the unlock's flash peaks, so tests wait with RunUntil or WaitIdle
 * before they check it. The expected prices follow one rule: the base is 1000 plus 500 for each
 * countable skin owned, the dice costs the base and a purchase twice that. Skin 0 and Gorilla_Main
 * do not count.
 */
using Vorlick.Engine;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Tests.Skins;

/// <summary>Prices, buying, the dice and the video unlock on the real scene.</summary>
public class SkinPurchaseTests
{
    [Fact]
    public void A_fresh_game_asks_2000_for_a_skin_and_1000_for_the_dice_and_owning_Gorilla_Main_changes_neither()
    {
        using var rig = new SkinRig();
        Assert.Equal("2000", rig.BuyText);
        Assert.Equal("1000", rig.DiceText);
        Assert.True(rig.Skins.SelectDiceParent!.activeSelf);

        // Ownership is written directly into the data, so the cell is selected afterwards to have
        // the texts read again with Gorilla_Main owned.
        rig.Data.nowGetSkin[(int)eSkin.Gorilla_Main] = true;
        rig.Select(eSkin.Monkey_Blue);
        Assert.Equal("2000", rig.BuyText);
        Assert.Equal("1000", rig.DiceText);
    }

    /// <summary>
    /// Fifteen countable skins give a base of 1000 + 15 × 500 = 8500, and a purchase costs 17000.
    /// With one skin left to draw, the differing seeds must not alter the outcome.
    /// </summary>
    [Theory]
    [InlineData(eSkin.Monkey_Black, 11)]
    [InlineData(eSkin.Gorilla_Brown, 12)]
    [InlineData(eSkin.Enemy_King, 13)]
    public void With_15_of_16_owned_the_prices_are_17000_and_8500_and_the_dice_lands_on_the_last_one(eSkin missing, int seed)
    {
        using var rig = new SkinRig();
        rig.Scene.random.Reseed(seed);
        rig.OwnAllBut(missing);
        rig.Select(missing);
        Assert.Equal("17000", rig.BuyText);
        Assert.Equal("8500", rig.DiceText);

        rig.Data.nowBanana = 9000;
        rig.Skins.RandomSkin();
        Assert.Equal(500, rig.Data.nowBanana); // charged at the press
        rig.WaitIdle();
        Assert.Equal(missing, rig.Skins.selectSkin);
        Assert.True(rig.Data.nowGetSkin[(int)missing]);
        Assert.Equal(missing, rig.Data.nowPlayerSkin);
        // Gorilla_Main is still not owned, yet the dice counts as sold out: it can be won neither
        // by dice nor by bananas.
        Assert.False(rig.Data.nowGetSkin[(int)eSkin.Gorilla_Main]);
        // Every countable skin is owned now: the dice says so and goes.
        Assert.Equal(" Sold \n Out! ", rig.DiceText);
        Assert.False(rig.Skins.SelectDiceParent!.activeSelf);
    }

    /// <summary>
    /// The shuffle steps one cell at a time the forward way round (a full turn more when it is under 10 steps);
    /// the first steps take 0.1 s and the last nine 0.125 up to 0.745 s, and the unlock's flash peaks 0.45 s later.
    /// </summary>
    [Theory]
    [InlineData(eSkin.Enemy_White, eSkin.Monkey_Blue, 23)]
    [InlineData(eSkin.Monkey_Blue, eSkin.Enemy_White, 13)]
    [InlineData(eSkin.Monkey_Pink, eSkin.Monkey_Pink, 18)]
    public void The_shuffle_passes_every_cell_on_the_way_and_slows_down_for_its_last_nine_steps(eSkin from, eSkin drawn, int steps)
    {
        // Frames of 5 ms keep the rounding of each wait small, so the total time can be checked
        // closely.
        using var rig = new SkinRig(frameTime: 0.005f);
        rig.OwnAllBut(drawn);
        rig.Select(from);
        var seen = new List<int>();
        // Added after Select, so the move to the starting cell is not recorded and the list holds
        // the shuffle's steps only.
        rig.Scroll.onSelectedChanged.AddListener(seen.Add);
        rig.Data.nowBanana = 100000;

        double start = rig.Scene.time.time;
        rig.Skins.RandomSkin();
        Assert.False(rig.Scroll.interactable);
        Assert.All(rig.Skins.SelectBtnExit, b => Assert.False(b.interactable));
        // Ownership is set at the flash's peak, so this moment closes the measured time: the whole
        // shuffle plus 0.45 s.
        Assert.True(rig.Runner.RunUntil(() => rig.Data.nowGetSkin[(int)drawn], 15f));
        double took = rig.Scene.time.time - start;

        // The ring has 18 cells and indexes wrap at its end. From Monkey_Pink back to itself the
        // distance is 0, which is under 10, so a full turn of 18 steps is made.
        var expected = Enumerable.Range(1, steps).Select(k => ((int)from + k) % 18).ToList();
        Assert.Equal(expected, seen);
        // Rebuilds the shuffle's length, with k as the steps still to come after this one. For 13
        // steps the first four take 0.1 s, then each is 1.25 times longer, up to 0.1 × 1.25^9 =
        // 0.745 s. That makes about 3.63 s, and 4.08 s with the flash.
        double shuffle = 0, t = 0.1;
        for (int k = steps - 1; k >= 0; k--)
        {
            shuffle += t;
            if (k <= 9) t *= 1.25;
        }
        // Each wait ends on the first frame at or past its time, so a step runs at most one frame long.
        Assert.InRange(took, shuffle + 0.45 - 1e-3, shuffle + 0.45 + (steps + 2) * 0.005);
        rig.WaitIdle();
        Assert.True(rig.Scroll.interactable);
        Assert.All(rig.Skins.SelectBtnExit, b => Assert.True(b.interactable));
    }

    [Fact]
    public void Buying_charges_twice_the_base_price_and_wears_and_saves_the_skin()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-skins-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before the second one opens the
            // same folder and has only the saved data to start from.
            using (var rig = new SkinRig(dataDir: dir))
            {
                // The base is 1000 + 500 for Monkey_Black, so the purchase costs 3000 and leaves
                // 100 of the 3100 bananas.
                rig.Own(eSkin.Monkey_Black, eSkin.Gorilla_Main); // base 1500 (Gorilla_Main does not count)
                rig.Data.nowBanana = 3100;
                rig.Select(eSkin.Gorilla_Pink);
                Assert.Equal("3000", rig.BuyText);
                rig.Skins.BuySkin();
                Assert.Equal(100, rig.Data.nowBanana);
                Assert.False(rig.Data.nowGetSkin[(int)eSkin.Gorilla_Pink]); // owned when the flash peaks
                rig.Runner.Run(0.3f);
                // The flash peaks 0.45 s after the press, so ownership must come within this
                // second 0.3 s. The checks below rely on stopping at that very frame, with the
                // flash at full and the sounds still playing.
                Assert.True(rig.Runner.RunUntil(() => rig.Data.nowGetSkin[(int)eSkin.Gorilla_Pink], 0.3f));
                Assert.Equal(1f, rig.Skins.DiceFlash!.color.a, 2);
                Assert.Equal(1, rig.Playing("Fanfare"));
                Assert.Equal(1, rig.Playing("Gorilla_Surprise"));
                Assert.True(rig.Skins.DiceParticle!.gameObject.activeSelf);
                var cell = rig.Skins.CellOf(eSkin.Gorilla_Pink)!.SelectSpine!;
                Assert.Equal("surprise", cell.state.GetCurrent(0)!.animation.name);
                Assert.Equal(eSkin.Gorilla_Pink, rig.Data.nowPlayerSkin);
                var player = rig.Skins.Player!.skeleton;
                Assert.Equal("Gorilla_Pink", player.skin!.name);
                Assert.Equal(0f, player.FindSlot("spear")!.color.a);
                rig.WaitIdle();
                Assert.Equal(0f, rig.Skins.DiceFlash.color.a, 3);
                Assert.Equal("4000", rig.BuyText); // base 2000 now
                rig.Host.App.Pause(true); // the save
            }
            using (var again = new SkinRig(dataDir: dir))
            {
                Assert.Equal(eSkin.Gorilla_Pink, again.Data.nowPlayerSkin);
                Assert.Equal(100, again.Data.nowBanana);
                // The carousel of a new game opens on the worn skin, not on cell 0.
                Assert.Equal((int)eSkin.Gorilla_Pink, again.Scroll.selectedIndex);
                Assert.Equal(eSkin.Gorilla_Pink, again.Skins.selectSkin);
                Assert.Equal("Gorilla_Pink", again.Skins.Player!.skeleton.skin!.name);
                Assert.Equal(1f, again.Skins.SelectBtnOn!.GetComponent<CanvasGroup>()!.alpha, 3); // the worn face
                Assert.Equal(0f, again.Skins.SelectBtnBuy!.GetComponent<CanvasGroup>()!.alpha, 3);
            }
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Names the press each row makes. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Press { MainOnWornSkin, BuyShortOfBananas, DiceShortOfBananas, DiceAllOwned }

    [Theory]
    [InlineData(Press.MainOnWornSkin)]
    [InlineData(Press.BuyShortOfBananas)]
    [InlineData(Press.DiceShortOfBananas)]
    [InlineData(Press.DiceAllOwned)]
    public void Presses_that_cannot_be_served_change_nothing(Press press)
    {
        using var rig = new SkinRig();
        // One countable skin is owned, so the base is 1500: the dice costs 1500 and a purchase
        // 3000. Two of the cases stay one banana short of these.
        rig.Own(eSkin.Monkey_Red);
        switch (press)
        {
            case Press.MainOnWornSkin:
                // Plenty of bananas, so a shortage cannot be the reason that nothing is unlocked.
                rig.Data.nowBanana = 50000;
                rig.Skins.SetSkin(eSkin.Monkey_Red);
                rig.Skins.BuySkin();
                break;
            case Press.BuyShortOfBananas:
                rig.Data.nowBanana = 2999; // the price is 3000
                rig.Select(eSkin.Enemy_Red);
                rig.Skins.BuySkin();
                break;
            case Press.DiceShortOfBananas:
                rig.Data.nowBanana = 1499; // the dice costs 1500
                rig.Skins.RandomSkin();
                break;
            case Press.DiceAllOwned:
                // Max lies past the last skin, so no countable skin is left out and the dice has
                // nothing to draw.
                rig.OwnAllBut(eSkin.Max);
                rig.Data.nowBanana = 50000;
                rig.Skins.RandomSkin();
                break;
        }
        int balance = rig.Data.nowBanana;
        var owned = (bool[])rig.Data.nowGetSkin.Clone();
        var worn = rig.Data.nowPlayerSkin;
        var selected = rig.Skins.selectSkin;
        // Longer than the 0.45 s to an unlock's peak, so one started by the press would show up
        // below as a new skin or a fanfare.
        rig.Runner.Run(1.5f);
        Assert.False(rig.Skins.isBusy);
        Assert.True(rig.Scroll.interactable);
        Assert.Equal(balance, rig.Data.nowBanana);
        Assert.Equal(owned, rig.Data.nowGetSkin);
        Assert.Equal(worn, rig.Data.nowPlayerSkin);
        Assert.Equal(selected, rig.Skins.selectSkin);
        Assert.Equal(0f, rig.Skins.DiceFlash!.color.a);
        Assert.Equal(0, rig.Playing("Fanfare"));
    }

    [Fact]
    public void An_owned_skin_is_worn_for_free()
    {
        using var rig = new SkinRig();
        rig.Own(eSkin.Enemy_King);
        rig.Data.nowBanana = 7000;
        rig.Select(eSkin.Enemy_King);
        // Gives the button faces time to fade over, since their alpha is checked to three
        // decimals.
        rig.Runner.Run(0.2f);
        Assert.Equal(1f, rig.Skins.SelectBtnOff!.GetComponent<CanvasGroup>()!.alpha, 3); // the wear face
        rig.Skins.BuySkin();
        Assert.Equal(eSkin.Enemy_King, rig.Data.nowPlayerSkin);
        Assert.Equal(7000, rig.Data.nowBanana);
        Assert.False(rig.Skins.isBusy); // no unlock
        rig.Runner.Run(0.3f);
        Assert.Equal(1f, rig.Skins.SelectBtnOn!.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0f, rig.Skins.SelectBtnOff.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    /// <summary>
    /// Both rows go the same way until the video ends; only the event raised by the fake differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gorilla_Main_is_unlocked_only_by_a_completed_video_and_costs_no_bananas(bool completed)
    {
        using var rig = new SkinRig();
        // The fake replaces the real service before the press and is ready at once, so the request
        // can show it without a load.
        var video = rig.UseFakeVideo();
        // More than any price here, so an unchanged balance shows that the video, not bananas,
        // paid for the skin.
        rig.Data.nowBanana = 50000;
        rig.Select(eSkin.Gorilla_Main);
        rig.Runner.Run(0.3f);
        Assert.Equal(1f, rig.Skins.SelectBtnVideo!.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(0f, rig.Skins.SelectBtnBuy!.GetComponent<CanvasGroup>()!.alpha, 3);

        rig.Skins.BuySkin();
        rig.Runner.Step(3);
        Assert.Equal(1, video.shows);
        // The fake does not end by itself: the unlock waits until the test raises one of its
        // events.
        if (completed) video.RaiseCompleted(); else video.RaiseSkipped();
        rig.Runner.Run(1.5f);
        Assert.Equal(completed, rig.Data.nowGetSkin[(int)eSkin.Gorilla_Main]);
        Assert.Equal(completed ? eSkin.Gorilla_Main : eSkin.Monkey_Main, rig.Data.nowPlayerSkin);
        Assert.Equal(50000, rig.Data.nowBanana);
        Assert.Equal(completed ? 1 : 0, rig.Playing("Fanfare"));
    }

    [Fact]
    public void The_controls_of_the_popup_are_inert_while_a_shuffle_runs()
    {
        using var rig = new SkinRig();
        rig.OwnAllBut(eSkin.Monkey_King);
        rig.Data.nowBanana = 20000;
        rig.Skins.RandomSkin();
        // A shuffle has at least 10 steps and lasts over 3 s, so at 0.35 s it is surely still
        // running.
        rig.Runner.Run(0.35f);
        // The dice took 8500, which leaves 11500. A second roll could be paid, so the unchanged
        // balance shows that the press was ignored and not merely too dear.
        int balance = rig.Data.nowBanana;
        rig.Skins.NextButton();
        rig.Skins.PrevButton();
        rig.Skins.BuySkin();
        rig.Skins.RandomSkin();
        Assert.Equal(balance, rig.Data.nowBanana);
        rig.WaitIdle();
        Assert.Equal(eSkin.Monkey_King, rig.Data.nowPlayerSkin);
        Assert.True(rig.Data.nowGetSkin[(int)eSkin.Monkey_King]);
    }
}

/// <summary>
/// Checks the words the player reads: skin names, looked up apart from the enum's own spelling, and
/// the toasts for a price that cannot be met. Neither kind of refusal takes bananas.
/// </summary>
public class SkinWordsTests
{
    [Theory]
    [InlineData(eSkin.Monkey_Vanila, "Vanilla Monkey")]
    [InlineData(eSkin.Gorilla_Red, "Red Gorilla")]
    [InlineData(eSkin.Enemy_King, "Hunter Chief")]
    public void The_selected_skin_shows_its_name_under_the_carousel(eSkin skin, string name)
    {
        using var rig = new SkinRig();
        rig.Select(skin);
        Assert.Equal(name, rig.Skins.SkinNameText!.text);
        Assert.Equal(eSkin.Monkey_Vanila, Enum.Parse<eSkin>("Monkey_Vanila")); // the stored key keeps its letters
    }

    [Fact]
    public void A_purchase_or_a_dice_that_cannot_be_paid_says_how_many_bananas_are_needed()
    {
        using var rig = new SkinRig();
        var toast = Vorlick.Game.Run.GameManager.instance!.GetComponent<Vorlick.Game.Interface.ToastMessage>()!;
        // One banana short of the fresh game's purchase price of 2000; the dice below is tried at
        // 999 against its 1000.
        rig.Data.nowBanana = 1999;
        rig.Select(eSkin.Monkey_Blue);
        rig.Skins.BuySkin();
        Assert.Equal(1999, rig.Data.nowBanana);
        Assert.False(rig.Data.nowGetSkin[(int)eSkin.Monkey_Blue]);
        Assert.Equal("Not enough bananas: 2,000 needed", toast.currentToast);
        rig.Data.nowBanana = 999;
        rig.Skins.RandomSkin();
        Assert.Equal(999, rig.Data.nowBanana);
        // The list keeps both toasts in the order shown. Their amounts carry a thousands
        // separator, unlike the plain digits on the buttons.
        Assert.Equal(new[] { "Not enough bananas: 2,000 needed", "Not enough bananas: 1,000 needed" }, toast.shown);
    }
}
