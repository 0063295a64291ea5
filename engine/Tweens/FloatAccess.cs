namespace Engine;

/// <summary>
/// Calls a getter and setter typed on their target (<c>Func&lt;T, float&gt;</c>) from the untyped
/// tween record without a wrapper per tween: one cached instance per target type.
/// </summary>
internal abstract class FloatAccess
{
    public abstract float Get(Delegate getter, object target);

    public abstract void Set(Delegate setter, object target, float value);
}

internal sealed class FloatAccess<T> : FloatAccess where T : class
{
    public static readonly FloatAccess<T> Instance = new();

    public override float Get(Delegate getter, object target) => ((Func<T, float>)getter)((T)target);

    public override void Set(Delegate setter, object target, float value) => ((Action<T, float>)setter)((T)target, value);
}
