using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Maps;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Run;
using Vorlick.Game.Services;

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
        items.Magnet();
        rig.Run(3f);
        Assert.Equal(7f, items.magnetTime, 3);
        Assert.True(rig.Host.Runner.RunUntil(() => !items.isFever, 3f));
        Assert.False(items.isMagnet);
    }

    [Fact]
    public void A_pickup_touched_while_paused_stays_and_one_touched_in_a_run_gives_its_power_and_goes()
    {
        using var rig = new RaceRig();
        rig.GoLive();
        var map = rig.Map;
        var items = ItemManager.instance!;
        var shield = map.Pool!.Get(map.Item_Pool[(int)PrefabType.Shield]!, null, new Vector3(0, 30, 0));
        var player = rig.Scene.CreateObject("Toucher");
        player.tag = "Player";
        var collider = player.AddComponent<CircleCollider>();
        rig.Gm.GamePause();
        rig.Scene.SendTriggerEnter(shield, collider);
        Assert.True(shield.activeSelf);
        Assert.False(items.isShield);
        rig.Gm.GameState = eGameState.Start;
        rig.Scene.SendTriggerEnter(shield, collider);
        Assert.True(items.isShield);
        Assert.False(shield.activeSelf);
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
        var at = new Vector3(distance, 100.5f, 0);
        var banana = map.Pool!.Get(map.Item_Pool[(int)PrefabType.Banana]!, null, at);
        items.Magnet();
        rig.Step();
        Assert.Equal(pulled, banana.GetComponent<Banana>()!.isMoved);
        Assert.Equal(pulled, banana.transform.position != at);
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
        Assert.Equal(1, fx.combo);
        Assert.Equal(1.05f, EffectBanana.ComboPitch(fx.combo), 4);
        for (int i = 0; i < 22; i++) fx.GetBanana(new Vector3(0, 5, 0), false);
        Assert.Equal(23, fx.combo);
        Assert.Equal(2f, EffectBanana.ComboPitch(20));
        Assert.Equal(1.95f, EffectBanana.ComboPitch(19), 4);
        Assert.Equal(2f, EffectBanana.ComboPitch(fx.combo));
        Assert.Equal(24, fx.InFlight); // more than the pool's first 30 is fine too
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
            if (rig.Data.nowBanana != last) { paid.Add(rig.Data.nowBanana - last); last = rig.Data.nowBanana; }
        }
        Assert.Equal(Enumerable.Repeat(each, icons), paid);
    }
}
