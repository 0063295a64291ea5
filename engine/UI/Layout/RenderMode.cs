/*
 * Offers a single canvas mode, the overlay, where world positions are screen pixels.
 */
namespace Engine;

public enum RenderMode { ScreenSpaceOverlay }
