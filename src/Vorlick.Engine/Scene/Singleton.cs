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

    /// <summary>
    /// The registered component of type T in the current scene. A scene that should have it and does not is
    /// an error in how the scene was built: <see cref="MissingManagerException"/> names the type.
    /// </summary>
    public static T instance => Scene.Current?.Get<T>() ?? throw new MissingManagerException(typeof(T), Scene.Current == null);

    /// <summary>The registered component of type T in the current scene, or null where a scene holds only some managers (tools, engine tests).</summary>
    public static T? registered => Scene.Current?.Get<T>();

    protected internal override void Awake()
    {
        var existing = scene.Registered(typeof(T));
        if (existing != null && existing != this)
        {
            scene.Destroy(this);
            scene.log.Error(DuplicateMessage);
            throw new DuplicateSingletonException(DuplicateMessage);
        }
        scene.Register(typeof(T), this);
    }
}

/// <summary>Raised when a second manager of one type is created.</summary>
public sealed class DuplicateSingletonException : Exception
{
    public DuplicateSingletonException(string message) : base(message) { }
}

/// <summary>Raised when a manager is asked for and the current scene has none of that type.</summary>
public sealed class MissingManagerException : InvalidOperationException
{
    public MissingManagerException(Type type, bool noScene)
        : base(noScene ? $"no scene is running, so there is no {type.Name}" : $"the scene '{Scene.Current?.name}' has no {type.Name}: it was not built with one")
    {
        managerType = type;
    }

    /// <summary>The type that was asked for.</summary>
    public Type managerType { get; }
}
