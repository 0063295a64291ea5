using System.Numerics;

namespace Engine;

public enum UiDrawKind { Mesh, Text }
