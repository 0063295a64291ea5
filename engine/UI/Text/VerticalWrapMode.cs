/*
 * Names the choices for over-tall text; an unset field holds Truncate, value zero.
 */
namespace Engine;

public enum VerticalWrapMode { Truncate, Overflow }
