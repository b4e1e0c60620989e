using PoseParty.Engine;

namespace Core;

/// <summary>
/// A manager component of which at most one live instance exists, reachable through <see cref="Instance"/>.
/// A copy that turns up while one is live removes its whole scene object.
/// </summary>
public abstract class QX_Patterns_SingletonMonoBase<T> : Behaviour where T : QX_Patterns_SingletonMonoBase<T>
{
    private static T? _instance;

    /// <summary>When true the instance's scene object survives every later scene change.</summary>
    public bool keepBetweenScenes;

    /// <summary>The live instance; created on a new scene object named after the class when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.Exists())
            {
                return _instance;
            }

            var obj = new SceneObject(typeof(T).Name);
            // Adding runs the creation step at once, which fills the slot.
            obj.AddComponent(typeof(T));
            return _instance!;
        }
        set => _instance = value;
    }

    /// <summary>True when there is no live instance. Never creates one.</summary>
    public static bool IsNull => !_instance.Exists();

    protected override void Awake()
    {
        if (_instance.Exists() && !ReferenceEquals(_instance, this))
        {
            Destroy(sceneObject);
            return;
        }

        _instance = (T)this;
        UseThisInsteadOfBoot();
        if (keepBetweenScenes)
        {
            Scenes.KeepAlive(sceneObject);
        }
    }

    /// <summary>The manager's own initialisation, run once at creation.</summary>
    protected abstract void UseThisInsteadOfBoot();
}

/// <summary>The base every managed singleton of the game derives from.</summary>
public abstract class QX_Patterns_SingletonMono<T> : QX_Patterns_SingletonMonoBase<T> where T : QX_Patterns_SingletonMono<T>
{
}
