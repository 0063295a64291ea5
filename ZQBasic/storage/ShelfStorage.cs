using Engine;

namespace ZQBasic.Common;

/// <summary>Stored values on the engine's settings store.</summary>
public class ShelfStorage : StorageBase
{
    private readonly SettingsStore? _store;

    /// <summary>Follows whatever store is current when each call is made.</summary>
    public ShelfStorage() { }

    /// <summary>Bound to one store (tests, tools).</summary>
    public ShelfStorage(SettingsStore store) => _store = store;

    private SettingsStore Store => _store ?? SettingsStore.Current;

    public override void SetInt(string key, int v) => Store.SetInt(key, v);

    public override void SetFloat(string key, float v) => Store.SetFloat(key, v);

    public override void SetSrting(string key, string? v) => Store.SetString(key, v);

    public override int GetInt(string key, int def) => Store.GetInt(key, def);

    public override float GetFloat(string key, float def) => Store.GetFloat(key, def);

    public override string? GetSrting(string key, string? def) => Store.GetString(key, def);

    // The store logs a failed write itself; these pass its answer on to the stored values.
    public override bool TrySetInt(string key, int v) => Store.SetInt(key, v);

    public override bool TrySetFloat(string key, float v) => Store.SetFloat(key, v);

    public override bool TrySetSrting(string key, string? v) => Store.SetString(key, v);

    /// <summary>Removes the key when the store has it; nothing otherwise.</summary>
    public override void Delete(string key)
    {
        var store = Store;
        if (store.HasKey(key)) store.DeleteKey(key);
    }

    public override void Save() => Store.Save();
}
