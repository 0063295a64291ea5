using Engine;

namespace ZQBasic.AD;

/// <summary>A native ad shown under a scene node; it stays until closed and is replaced by a fresh one regularly.</summary>
public abstract class ADNative : ADRefreshing
{
    /// <summary>The scene node under which the adapter shows the ad; set by the placement before each play.</summary>
    public Transform? windowParent;
}
