/*
 * Decides whether an Image applies its fill amount: Simple ignores it, Filled at 0 adds no mesh.
 */
namespace Engine;

public enum ImageType { Simple, Filled }
