namespace ZQBasic.Common;

/// <summary>A lazily created single instance of a plain service class.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    protected static T? m_instance;

    protected Singletion() { }

    /// <summary>Creates the instance on first use and calls its <see cref="Init"/>.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is null)
            {
                m_instance = new T();
                m_instance.Init();
            }
            return m_instance;
        }
    }

    protected virtual void Init() { }
}
