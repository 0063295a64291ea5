/*
 * Selects which range of a UiDrawCommand counts: vertices or glyphs.
 */
namespace Engine;

public enum UiDrawKind { Mesh, Text }
