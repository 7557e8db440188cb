namespace Vorlick.Engine;

/// <summary>
/// Base of every manager: one registered instance per type, reached by type through <see cref="instance"/>.
/// Registration happens when the component is created, before any first frame of the scene. A second
/// live component of the same type is destroyed and an error is raised; the first stays registered.
/// The registry belongs to the running scene, so two scenes (two tests) never see each other's managers.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public const string DuplicateMessage = "An instance of this singleton already exists.";

    /// <summary>The registered component of type T in the current scene, or null.</summary>
    public static T? instance
    {
        get => Scene.Current?.Get<T>();
        protected set { if (value != null) value.scene.Register(typeof(T), value); }
    }

    protected internal override void Awake()
    {
        var existing = scene.Registered(typeof(T));
        if (existing != null && existing != this)
        {
            scene.Destroy(this);
            scene.log.Error(DuplicateMessage);
            throw new DuplicateSingletonException(DuplicateMessage);
        }
        instance = (T)this;
    }
}

/// <summary>Raised when a second manager of one type is created.</summary>
public sealed class DuplicateSingletonException : Exception
{
    public DuplicateSingletonException(string message) : base(message) { }
}
