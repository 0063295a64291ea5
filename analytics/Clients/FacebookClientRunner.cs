using Engine;

namespace InformationCollection.Clients;

/// <summary>Completes the Facebook client's initialisation on the main thread once its delay has passed.</summary>
public sealed class FacebookClientRunner : Component
{
    private float _doneAt = float.MaxValue;

    internal void Begin(float delay)
    {
        if (_doneAt == float.MaxValue) _doneAt = Time.RealtimeSinceStartup + Math.Max(0f, delay);
    }

    protected override void Update()
    {
        if (FacebookClient.IsInitialized || Time.RealtimeSinceStartup < _doneAt) return;
        _doneAt = float.MaxValue;
        FacebookClient.CompleteInit();
    }
}
