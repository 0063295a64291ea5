namespace ZQBasic.Common;

/// <summary>The key-value store that stored values live in.</summary>
public abstract class StorageBase
{
    public abstract void SetInt(string key, int v);

    public abstract void SetFloat(string key, float v);

    public abstract void SetSrting(string key, string? v);

    /// <summary>The stored value, or <paramref name="def"/> when the key is absent.</summary>
    public abstract int GetInt(string key, int def);

    public abstract float GetFloat(string key, float def);

    public abstract string? GetSrting(string key, string? def);

    public abstract void Delete(string key);

    /// <summary>Makes all earlier writes durable.</summary>
    public abstract void Save();

    /// <summary>
    /// Writes like <see cref="SetInt"/> and tells whether the store took the value. Stored values
    /// change in memory only after this said yes, so memory never runs ahead of the store. A store
    /// whose writes cannot fail keeps this default.
    /// </summary>
    public virtual bool TrySetInt(string key, int v)
    {
        SetInt(key, v);
        return true;
    }

    /// <inheritdoc cref="TrySetInt"/>
    public virtual bool TrySetFloat(string key, float v)
    {
        SetFloat(key, v);
        return true;
    }

    /// <inheritdoc cref="TrySetInt"/>
    public virtual bool TrySetSrting(string key, string? v)
    {
        SetSrting(key, v);
        return true;
    }
}
