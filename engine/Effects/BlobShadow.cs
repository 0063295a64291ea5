namespace Engine;

/// <summary>
/// A soft dark disc on the ground under the object (characters), drawn by the backend. It fades as
/// the object rises above <see cref="groundHeight"/> and is gone at <see cref="fadeHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.5f;
    public float opacity = 0.45f;

    /// <summary>World height of the floor the shadow lies on.</summary>
    public float groundHeight;
    public float fadeHeight = 3f;

    /// <summary>Opacity now, from the object's height over the ground.</summary>
    public float CurrentOpacity
    {
        get
        {
            var h = Transform.Position.Y - groundHeight;
            if (fadeHeight <= 0f) return opacity;
            return opacity * Math.Clamp(1f - h / fadeHeight, 0f, 1f);
        }
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<EffectsWorld>().AddShadow(this);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<EffectsWorld>().RemoveShadow(this);
}
