using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Records;

namespace Vorlick.Game.Pickups;

/// <summary>
/// A banana on a trunk. The monkey collects it by touching it during a live run; while the magnet is on, a
/// banana within 6 units of the pull point (just above the monkey) flies to it, faster every frame, and once
/// pulled keeps coming even after the magnet ends.
/// </summary>
public sealed class Banana : Component
{
    public const float PullRange = 6f;
    public const float CollectRange = 0.5f;

    public bool isMoved;
    public float bananaSpeed = 10f;
    public float acceleration = 0.1f;
    public float velocity;
    public Vector3 offset = new(0, 0.5f, 0);

    /// <summary>Puts the banana back to its resting state when the whole map is cleared.</summary>
    public void Reset() => isMoved = false;

    /// <summary>Each use of a pooled banana starts its pull from rest.</summary>
    protected override void OnEnable() => velocity = 0f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (GameManager.instance.GameState != eGameState.Start) return;
        Collect();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Start) return;
        var items = ItemManager.instance;
        if (items.Player == null) return;
        if (!items.isMagnet && !isMoved) return;
        var player = items.Player.transform.position;
        var target = player + offset;
        var pos = transform.position;
        var d = new Vector2(target.X - pos.X, target.Y - pos.Y);
        float dist = d.Length();
        if (dist >= PullRange) return;
        isMoved = true;
        var dir = dist > 0f ? d / dist : Vector2.Zero;
        velocity += acceleration * time.deltaTime * bananaSpeed;
        pos.X += velocity * dir.X;
        pos.Y += velocity * dir.Y;
        transform.position = pos;
        var toPlayer = new Vector2(player.X - pos.X, player.Y - pos.Y);
        if (toPlayer.Length() <= CollectRange) Collect();
    }

    private void Collect()
    {
        RunRecords.instance.CountBanana();
        var gm = GameManager.instance;
        if (gm.isInfinite) gm.AddRunBanana();
        var pos = transform.position;
        var effect = EffectBanana.instance;
        effect.GetBanana(pos, effect.InFlight < 3);
        EffectBananaSpine.instance.GetBanana(pos);
        isMoved = false;
        var pool = MapManager.instance.Pool;
        if (pool != null) pool.Release(gameObject);
        else gameObject.SetActive(false);
    }
}
