using Engine;

namespace ZQBasic.AD;

/// <summary>
/// The ad units of one network, a data asset named after the network
/// ("{network}Config_Android"). Each adapter ships its own subclass.
/// </summary>
public abstract class ADConfig : DataAsset
{
    /// <summary>The entries of one kind, or null when the network has none of that kind.</summary>
    public abstract List<ADStruct>? GetADInfo(ADType type);

    /// <summary>One ad unit of the network.</summary>
    [Serializable]
    public class ADStruct
    {
        /// <summary>The network's ad unit id; also the unit's id everywhere in the ad system.</summary>
        public string adUnitId = "";

        /// <summary>Held by a live unit; a marked entry is not given to another unit.</summary>
        [NonSerialized] public bool used;
    }
}
