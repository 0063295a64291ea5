namespace ZQBasic.Common;

/// <summary>A lazily created single instance of a plain service class.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    // One instance per run: a new world starts without the last one's.
    private static readonly Engine.PerWorld<T> s_instance = new();

    protected static T? m_instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    protected Singletion() { }

    /// <summary>Creates the instance on first use and calls its <see cref="Init"/>.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is { } existing) return existing;
            var made = new T();
            m_instance = made;
            made.Init();
            return made;
        }
    }

    protected virtual void Init() { }
}
