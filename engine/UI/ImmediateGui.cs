namespace Engine;

/// <summary>The immediate-mode GUI pass: components draw labels and buttons from their OnGUI step.</summary>
public sealed class ImmediateGui
{
    internal void BeginPass() { }

    internal void EndPass() { }
}
