/*
 * Decides whether CanvasScaler.ComputeScale returns its fixed factor or derives one from screen
 * size.
 */
namespace Engine;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
