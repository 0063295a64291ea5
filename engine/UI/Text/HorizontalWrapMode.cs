/*
 * Names the choices for over-wide text; an unset field holds Wrap, value zero.
 */
namespace Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
