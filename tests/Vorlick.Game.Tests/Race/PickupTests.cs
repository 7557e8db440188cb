/*
 * Checks what pickups and their powers do in a live race: magnet, fever, shield and the banana
 * icons that fly to the counter. Each test builds its own RaceRig, and those that need a running
 * race call GoLive before using ItemManager or EffectBanana through their static instances.
 * Touches are sent by hand with SendTriggerEnter, so no test has to steer the monkey into a
 * pickup. A banana is counted in two places at different times: the run's CoinValue on the touch,
 * and the saved nowBanana when its icon lands.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Game.Players;
using Vorlick.Game.Pickups;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Race;

public class PickupTests
{
    [Fact]
    public void A_magnet_during_fever_is_refilled_but_stands_still_and_the_fever_end_switches_it_off()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var items = ItemManager.instance!;
        items.Fever();
        rig.Run(2f);
        // The magnet starts 2 s into the 7 s fever and is checked at 5 s, so a running timer would
        // show 4 rather than 7. The fever then has about 2 s left, inside the 3 s limit below.
        items.Magnet();
        rig.Run(3f);
        Assert.Equal(7f, items.magnetTime, 3);
        Assert.True(rig.Host.Runner.RunUntil(() => !items.isFever, 3f));
        Assert.False(items.isMagnet);
    }

    /// <summary>A pooled pickup of the map at (0, 30) and a collider tagged "Player" to touch it with.</summary>
    private static (GameObject pickup, Collider toucher) Pickup(RaceRig rig, PrefabType type)
    {
        var map = rig.Map;
        var pickup = map.Pool!.Get(map.Item_Pool[(int)type]!, null, new Vector3(0, 30, 0));
        var player = rig.Scene.CreateObject("Toucher");
        // The tag lets this bare object stand in for the monkey when the trigger is sent.
        player.tag = "Player";
        return (pickup, player.AddComponent<CircleCollider>());
    }

    [Theory]
    [InlineData(PrefabType.Shield)]
    [InlineData(PrefabType.Banana)]
    public void A_pickup_touched_while_paused_stays_and_one_touched_in_a_run_gives_its_power_and_goes(PrefabType type)
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var items = ItemManager.instance!;
        var fx = EffectBanana.instance!;
        var (pickup, collider) = Pickup(rig, type);
        int flying = fx.InFlight;
        // What the pickup gives: the shield, or a banana icon flying to the counter.
        bool Given() => type == PrefabType.Shield ? items.isShield : fx.InFlight == flying + 1;
        rig.Gm.GamePause();
        rig.Scene.SendTriggerEnter(pickup, collider);
        Assert.True(pickup.activeSelf);
        Assert.False(Given());
        // Sets the state directly, which skips the resume countdown.
        rig.Gm.ArrangeState(eGameState.Start);
        // The same pickup is touched again, so this also shows that the touch during the pause did
        // not use it up.
        rig.Scene.SendTriggerEnter(pickup, collider);
        Assert.True(Given());
        Assert.False(pickup.activeSelf);
    }

    [Theory]
    // mode, icons already in flight, combo after the touch (it stood at 5), the run's bananas gained
    [InlineData(false, 0, 1, 0)]
    [InlineData(false, 2, 1, 0)] // fewer than three icons in flight: the combo starts again
    [InlineData(false, 3, 6, 0)] // three or more: it goes on
    [InlineData(true, 2, 1, 1)]  // only endless mode counts the run's bananas
    [InlineData(true, 3, 6, 1)]
    public void A_collected_banana_keeps_the_combo_only_while_three_icons_fly_and_counts_for_the_run_in_endless_mode(bool endless, int flying, int combo, int gained)
    {
        using var rig = new RaceRig(endless: endless);
        rig.GoLive();
        var fx = EffectBanana.instance!;
        var (banana, toucher) = Pickup(rig, PrefabType.Banana);
        for (int i = 0; i < flying; i++) fx.GetBanana(new Vector3(0, 5, 0), false);
        Assert.Equal(flying, fx.InFlight);
        // Set after the loop, because GetBanana itself changes the combo.
        fx.combo = 5;
        int coins = rig.Gm.CoinValue;
        rig.Scene.SendTriggerEnter(banana, toucher);
        Assert.False(banana.activeSelf);
        // The combo is judged by the icons in flight before this one joins them: with two flying,
        // the new icon makes three, yet the combo restarts at 1.
        Assert.Equal(flying + 1, fx.InFlight);
        Assert.Equal(combo, fx.combo);
        Assert.Equal(gained, rig.Gm.CoinValue - coins);
    }

    [Theory]
    [InlineData("fever", 8.5f)]  // the fever's 7 s and 1.5 s more
    [InlineData("shield", 1.5f)] // a shield spent on a hazard
    public void Fever_and_a_spent_shield_make_the_monkey_invincible_for_their_time(string power, float seconds)
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var items = ItemManager.instance!;
        var state = rig.Scene.Find("Player_Spine")!.GetComponent<PlayerState>()!;
        var mover = rig.Scene.Find("Player_Pivot")!.GetComponent<PlayerMove>()!;
        state.playerCollider!.enabled = false; // nothing on the trunks may hit the monkey or give it a power
        if (power == "fever") items.Fever();
        else
        {
            // The shield is taken first so that there is one to spend; the invincibility comes
            // from spending it.
            items.Shield();
            items.UseShield();
        }
        mover.playerMoveSpeed = 0f; // held where it is, so the stage is not cleared meanwhile
        Assert.True(state.IsInvincibility);
        float ended = rig.SecondsUntil(() => !state.IsInvincibility, seconds + 1f);
        // Allows one frame of 1/60 s either way plus a little rounding: for 1.5 s, from about
        // 1.483 to 1.518.
        Assert.InRange(ended, seconds - 1f / 60f, seconds + 1f / 60f + 0.001f);
    }

    [Theory]
    [InlineData(5.99f, true)]
    [InlineData(6.0f, false)]
    public void The_magnet_pulls_a_banana_only_within_six_units_of_the_pull_point(float distance, bool pulled)
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var items = ItemManager.instance!;
        var pivot = rig.Scene.CreateObject("PullTarget");
        items.Player = pivot;
        pivot.transform.position = new Vector3(0, 100f, 0);
        var map = rig.Map;
        // The banana sits 0.5 above the pivot, level with the pull point, so the distance is
        // purely horizontal. Measured from the pivot itself, 5.99 across would be about 6.011 and
        // out of reach.
        var at = new Vector3(distance, 100.5f, 0);
        var banana = map.Pool!.Get(map.Item_Pool[(int)PrefabType.Banana]!, null, at);
        items.Magnet();
        rig.Step();
        Assert.Equal(pulled, banana.GetComponent<Banana>()!.isMoved);
        Assert.Equal(pulled, banana.transform.position != at);
        // Ends the magnet, so movement in the next frame can only come from a pull already begun.
        items.ItemReset();
        var before = banana.transform.position;
        rig.Step();
        // A pulled banana keeps coming after the magnet ends; an unpulled one stays put.
        Assert.Equal(pulled, banana.transform.position.X < before.X);
    }

    [Fact]
    public void Collected_bananas_pay_when_their_icons_land_and_the_combo_pitch_stops_at_2()
    {
        using var rig = new RaceRig();
        rig.Data.nowBanana = 10;
        var fx = EffectBanana.instance!;
        fx.GetBanana(new Vector3(0, 5, 0), true);
        fx.GetBanana(new Vector3(0, 5, 0), true);
        // Passing true restarts the combo, so two such calls leave it at 1; the 22 calls with
        // false below raise it to 23.
        Assert.Equal(1, fx.combo);
        Assert.Equal(1.05f, EffectBanana.ComboPitch(fx.combo), 4);
        for (int i = 0; i < 22; i++) fx.GetBanana(new Vector3(0, 5, 0), false);
        Assert.Equal(23, fx.combo);
        // Pitch rises by 0.05 a step from 1, so 19 gives 1.95 and 20 reaches the cap; 23 would
        // otherwise give 2.15.
        Assert.Equal(2f, EffectBanana.ComboPitch(20));
        Assert.Equal(1.95f, EffectBanana.ComboPitch(19), 4);
        Assert.Equal(2f, EffectBanana.ComboPitch(fx.combo));
        Assert.Equal(24, fx.InFlight); // more than the pool's first 30 is fine too
        // Nothing is paid at 0.9 s and everything by 1.1 s: 24 icons at one banana each take 10 to
        // 34.
        rig.Run(0.9f);
        Assert.Equal(10, rig.Data.nowBanana);
        rig.Run(0.2f);
        Assert.Equal(34, rig.Data.nowBanana);
        Assert.Equal(0, fx.InFlight);
    }

    [Theory]
    [InlineData(true, 6, 100)]
    [InlineData(false, 1, 600)]
    public void A_reward_flies_as_six_shares_with_the_skin_popup_open_else_as_one(bool skinOpen, int icons, int each)
    {
        using var rig = new RaceRig();
        rig.Data.nowBanana = 0;
        if (skinOpen) UIManager.instance!.OpenPopup("PopupSkin");
        var fx = EffectBanana.instance!;
        var paid = new List<int>();
        int last = 0;
        fx.RewardBanana(6, 600, null);
        for (int f = 0; f < 120; f++)
        {
            rig.Step();
            // Records each rise of the balance as one payment. Shares landing in the same frame
            // would merge into one entry, so the six entries of 100 also require the icons to land
            // in separate frames.
            if (rig.Data.nowBanana != last) { paid.Add(rig.Data.nowBanana - last); last = rig.Data.nowBanana; }
        }
        Assert.Equal(Enumerable.Repeat(each, icons), paid);
    }
}
