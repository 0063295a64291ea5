/*
 * Declares a two-value choice in which Truncate is zero, the default.
 */
using System.Numerics;

namespace Engine;

public enum VerticalWrapMode { Truncate, Overflow }
