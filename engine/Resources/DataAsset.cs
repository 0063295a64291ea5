namespace Engine;

/// <summary>
/// A typed data object stored as a resource (".asset.json" naming its class in "$type"), the
/// stand-in for assets authored in an editor. Loads return the shared asset; instantiate one to
/// get an independent copy.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>A copy of this asset's saved fields in a new instance of the same class.</summary>
    public DataAsset CloneAsset()
    {
        var copy = (DataAsset)Activator.CreateInstance(GetType(), nonPublic: true)!;
        SerializedFields.Copy(this, copy, null);
        copy.Name = Name;
        return copy;
    }

    /// <summary>Called after the loader set the fields from data.</summary>
    protected internal virtual void OnLoaded() { }
}
