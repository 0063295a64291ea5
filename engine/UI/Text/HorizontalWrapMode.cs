/*
 * Tells Label whether lines break at the rectangle's width or run past it.
 */
using System.Numerics;

namespace Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
