using System.Numerics;

namespace Engine;

public enum ImageType { Simple, Filled }
