using Engine;

namespace InformationCollection;

/// <summary>Configuration asset of one analytics back end, under the resource folder "InformationCollection".</summary>
public abstract class ICConfigBase : DataAsset
{
    /// <summary>Only an enabled configuration gets a back end.</summary>
    public bool isEnabled;

    /// <summary>Full class name of the back end that serves this configuration.</summary>
    public abstract string IcMgrPath { get; }
}
