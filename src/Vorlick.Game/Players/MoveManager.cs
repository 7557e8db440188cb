using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Rivals;
using Vorlick.Game.SavedData;
using Vorlick.Game.Sounds;
using Vorlick.Game.Run;

namespace Vorlick.Game.Players;

/// <summary>
/// Frames the climb: the camera follows the player pivot, widens and rises with the number of trunk lines,
/// slides so that an odd number of lines stays centred, zooms out during a clear, places the rival pack's
/// parent by the gap, keeps endless mode's best-score marker beside the view, and shakes on a hit. It runs
/// after the frame's tweens, so it follows a jumping monkey where the jump has put it.
/// </summary>
public sealed class MoveManager : Singleton<MoveManager>
{
    public Transform? PlayerPivot;
    public Transform? Camera;
    public Transform? Background;
    public Transform? EnemyPivot;
    public Camera? camera;
    public float PaddingOrigin = 2f;
    public bool isShake;
    private readonly float[] Line_camera = { 5f, 5f, 7f, 8.5f, 10.5f, 15f };
    private readonly float[] Line_padding = { 2f, 2f, 4f, 5f, 6.5f };
    /// <summary>Current camera x.</summary>
    public float nowLine;
    /// <summary>Current orthographic size.</summary>
    public float nowCamera = 5f;
    /// <summary>Current height of the camera above the pivot, before a fixed −0.5.</summary>
    public float nowPadding = 2f;

    [NotCopied] private Action? _shakeStart, _shakeEnd;

    protected override void Awake()
    {
        base.Awake();
        _shakeStart = () => isShake = true;
        _shakeEnd = () => isShake = false;
    }

    protected override void Start()
    {
        isShake = false;
        nowLine = 0;
        nowCamera = 5f;
        nowPadding = PaddingOrigin;
        // One shake of each kind made and dropped before any run: the tween pool then holds them, and the
        // first hit of a run reuses them instead of making them.
        if (Camera != null)
        {
            Camera.TweenShakePosition(0.15f, 0.5f, 10, 90f, false, true).Kill();
            Camera.TweenShakeRotation(0.15f, 0.5f, 10, 90f, true).Kill();
        }
    }

    public void ResetMove()
    {
        if (camera == null && Camera != null) camera = Camera.gameObject.GetComponent<Camera>();
        if (camera != null) camera.orthographicSize = 5f;
        if (Camera != null) Camera.localPosition = new Vector3(Camera.localPosition.X, 0f, 0f);
        nowLine = 0;
        nowCamera = 5f;
        nowPadding = PaddingOrigin;
        if (EnemyPivot != null) EnemyPivot.position = new Vector3(0f, -50f, 0f);
    }

    public void ShakeCamera(float duration, float strength)
    {
        if (Camera == null) return;
        // The "Screen shake" switch off: no shake at all, for players who are sensitive to them.
        if (!OptionManager.instance.screenShake) return;
        Camera.TweenShakePosition(duration, strength, 10, 90f, false, true);
        Camera.TweenShakeRotation(duration, strength, 10, 90f, true).OnStart(_shakeStart!).OnComplete(_shakeEnd!);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (PlayerPivot == null) return;
        var state = gm.GameState;
        float dt = scene.time.deltaTime;

        if (state == eGameState.Clear)
        {
            nowPadding -= 1.25f * dt;
            nowCamera += (17f - nowCamera) * 0.25f * dt;
        }

        if (state == eGameState.Start)
        {
            int n = Math.Clamp(ProgressManager.instance.nowLine, 0, Line_padding.Length - 1);
            nowPadding = Approach(nowPadding, Line_padding[n], dt);
            nowCamera = Approach(nowCamera, Line_camera[n], dt);
            nowLine = Approach(nowLine, n % 2 == 1 ? -1f : 0f, dt);
        }

        if (state == eGameState.Activate) return;
        var pivot = PlayerPivot.position;
        if (!isShake && Camera != null)
        {
            Camera.position = new Vector3(nowLine, pivot.Y + nowPadding - 0.5f, -10f);
            if (camera != null) camera.orthographicSize = nowCamera;
        }
        if (state == eGameState.Start && EnemyPivot != null)
            EnemyPivot.position = new Vector3(0f, pivot.Y + nowPadding * gm.Gap * (-7f / nowCamera) * 2.5f + 2.5f, 0f);

        if (gm.isInfinite) BestScoreMarker(pivot.Y);
    }

    private static float Approach(float current, float target, float dt)
    {
        if (MathF.Abs(current - target) <= 0.01f) return target;
        current += (target - current) * 2f * dt;
        return MathF.Abs(current - target) <= 0.01f ? target : current;
    }

    private void BestScoreMarker(float pivotY)
    {
        var intro = IntroManager.instance;
        var marker = intro.BestScore_Obj;
        if (marker == null || Camera == null) return;
        var m = marker.position;
        if (m.Y + 10f < pivotY) return;
        var effect = intro!.Pill_Effect;
        if (effect != null && !effect.gameObject.activeSelf && pivotY > m.Y - 2f)
        {
            SoundManager.instance.Play("Fanfare");
            effect.gameObject.SetActive(true);
            effect.Play();
        }
        marker.position = new Vector3(Camera.position.X, m.Y, 0f);
        float s = (camera?.orthographicSize ?? nowCamera) / 20f + 0.2f;
        marker.localScale = new Vector3(s, s, 1f);
    }
}
