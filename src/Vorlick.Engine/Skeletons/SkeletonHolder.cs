namespace Vorlick.Engine;

/// <summary>
/// What a skeleton component holds, in the world (<see cref="SkeletonAnimation"/>) and on the interface
/// (<see cref="UISkeleton"/>) alike: the shared setup data, the settings its skeleton is made with and
/// advanced by, and the posed skeleton with its tracks. The skeleton and tracks are made on first use after
/// the data is set (reading <see cref="skeleton"/> or <see cref="state"/>, the first advance or the first
/// draw), wearing <see cref="initialSkin"/> and posed by <see cref="initialAnimation"/> on track 0 when
/// those are given; set them before that. The components' members of the same names
/// (<see cref="SkeletonHolderMembers"/>) read and write this.
/// </summary>
internal sealed class SkeletonHolder
{
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private AnimationState? _state;

    public string? initialSkin;
    public string? initialAnimation;
    public bool initialLoop = true;
    public float timeScale = 1f;
    public bool updateEnabled = true;

    /// <summary>Setting a different one drops the skeleton and state, made afresh on next use.</summary>
    public SkeletonData? data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data)) return;
            _data = value;
            _skeleton = null;
            _state = null;
        }
    }

    public bool hasData => _data != null;

    /// <summary>Whether the skeleton system should advance it this frame.</summary>
    public bool needsAdvance => updateEnabled && _data != null;

    public Skeleton skeleton
    {
        get
        {
            if (_skeleton == null) Build();
            return _skeleton!;
        }
    }

    public AnimationState state
    {
        get
        {
            if (_state == null) Build();
            return _state!;
        }
    }

    private void Build()
    {
        if (_data == null) throw new InvalidOperationException("this skeleton component has no skeleton data");
        var sk = new Skeleton(_data);
        var st = new AnimationState(_data);
        _skeleton = sk;
        _state = st;
        if (!string.IsNullOrEmpty(initialSkin))
        {
            sk.SetSkin(initialSkin);
            sk.SetSlotsToSetupPose();
        }
        if (!string.IsNullOrEmpty(initialAnimation))
        {
            st.SetAnimation(0, initialAnimation, initialLoop);
            st.Apply(sk);
            sk.UpdateWorldTransform();
        }
    }

    /// <summary>
    /// One step of <paramref name="deltaTime"/> × <see cref="timeScale"/>: the tracks move on, the bones return
    /// to the setup pose, take the tracks' animations and get their world transforms. False (and nothing
    /// done) without data.
    /// </summary>
    public bool Advance(float deltaTime)
    {
        if (_data == null) return false;
        var sk = skeleton;
        var st = state;
        st.Update(deltaTime * timeScale);
        sk.SetBonesToSetupPose();
        st.Apply(sk);
        sk.UpdateWorldTransform();
        return true;
    }

    /// <summary>A template copy's holder: the same data and settings, the source's current skin and colour, tracks of its own.</summary>
    public void CopyTo(SkeletonHolder target)
    {
        target.data = _data;
        target.initialSkin = initialSkin;
        target.initialAnimation = initialAnimation;
        target.initialLoop = initialLoop;
        target.timeScale = timeScale;
        target.updateEnabled = updateEnabled;
        if (_skeleton != null && target._data != null) target.skeleton.TakeLookOf(_skeleton);
    }
}

/// <summary>A component that holds a skeleton: <see cref="SkeletonAnimation"/> and <see cref="UISkeleton"/>.</summary>
public interface ISkeletonHolder
{
    internal SkeletonHolder holder { get; }
}
