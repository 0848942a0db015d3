using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Base of the framework managers: one component of type <typeparamref name="T"/> per run, found
/// in the loaded stages or made on first use of <see cref="Instance"/>. Each closed type keeps its
/// own statics. Once the application quits, or any component of T is destroyed, the type stops
/// handing out its instance for good (a warning and null), so late callers cannot revive a
/// manager that is being torn down.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component, new()
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    static Singleton()
    {
        // Each new host starts with this type's statics cleared.
        StaticState.Register(ResetStatics);
    }

    /// <summary>
    /// The one component of type T, created when needed. Null after shutdown (with a warning);
    /// callers do not test for it, so no manager may be used after quit or its own destruction.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (Volatile.Read(ref m_ShuttingDown))
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null!;
            }
            lock (m_Lock)
            {
                if (m_Instance == null)
                {
                    var world = World.Current ?? throw new InvalidOperationException($"No world is running: cannot find or create {typeof(T).FullName}");
                    m_Instance = world.FindFirst<T>();
                    if (m_Instance == null)
                    {
                        var obj = new SceneObject(world, typeof(T).FullName + " (Singleton)");
                        // Kept across stages before the component is added: a stage being built
                        // holds back creation of its own objects, and the caller needs the
                        // manager created now. The creation handler runs inside AddComponent,
                        // still under the lock.
                        world.KeepAcrossStages(obj);
                        m_Instance = obj.AddComponent<T>();
                    }
                }
                return m_Instance!;
            }
        }
    }

    /// <summary>
    /// The instance <see cref="Instance"/> has already found or made, or null: it never makes one
    /// and never warns, so code that only shows what a manager says can ask every frame.
    /// </summary>
    public static T? Existing
    {
        get
        {
            var instance = Volatile.Read(ref m_Instance);
            return instance == null || Volatile.Read(ref m_ShuttingDown) ? null : instance;
        }
    }

    /// <summary>
    /// Whether <see cref="Instance"/> can be asked now without a warning: a world runs and the type
    /// has not been switched off by quitting or destruction. For code that may run during shutdown.
    /// </summary>
    public static bool Available => !Volatile.Read(ref m_ShuttingDown) && World.Current is not null;

    protected sealed override void OnQuitting() => Volatile.Write(ref m_ShuttingDown, true);

    protected sealed override void OnDestroyed() => Volatile.Write(ref m_ShuttingDown, true);

    private static void ResetStatics()
    {
        lock (m_Lock)
        {
            m_Instance = null;
            Volatile.Write(ref m_ShuttingDown, false);
        }
    }
}
