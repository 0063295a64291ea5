using Engine;

namespace ZQBasic.UI;

/// <summary>A marker set on objects in the scene editor; it does nothing.</summary>
public class CloseRaycast : Component;
