namespace Engine;

/// <summary>Placement of a user-interface node inside its parent rectangle.</summary>
public class RectTransform : Transform
{
}
