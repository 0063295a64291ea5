using System.Numerics;

namespace Engine;

public enum MovementType { Unrestricted, Clamped }
