/*
 * Names the lifecycle steps as combinable bits; StepTable looks up each name except None as a
 * method name, so a member must be spelled exactly like its Component method.
 */
namespace Engine;

/// <summary>The lifecycle steps a component class can override.</summary>
[Flags]
public enum Steps
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerStay = 1 << 9,
    OnTriggerExit = 1 << 10,
    OnGUI = 1 << 11,
    OnApplicationPause = 1 << 12,
    OnApplicationFocus = 1 << 13,
    OnApplicationQuit = 1 << 14,
    OnRectTransformDimensionsChange = 1 << 15,
}
