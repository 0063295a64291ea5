using Engine;

namespace ZQBasic.Common;

/// <summary>
/// A single scene component: the first active one found in the scene, or one created on a new
/// object named after the type (then, and only then, <see cref="Init"/> is called).
/// </summary>
public abstract class MonoSingletion<T> : Component where T : MonoSingletion<T>, new()
{
    protected static T? m_instance;

    protected MonoSingletion() { }

    public static T Instance
    {
        get
        {
            if (EngineObject.Alive(m_instance)) return m_instance;
            m_instance = GameObject.FindObjectOfType<T>();
            if (m_instance is not null) return m_instance;
            var go = new GameObject(typeof(T).Name);
            m_instance = go.AddComponent<T>();
            m_instance.Init();
            return m_instance;
        }
    }

    public virtual void Init() { }
}
