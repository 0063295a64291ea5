/*
 * Selects the axis an Image of type Filled is cut along: x for Horizontal, y for Vertical.
 */
using System.Numerics;

namespace Engine;

public enum FillMethod { Horizontal, Vertical }
