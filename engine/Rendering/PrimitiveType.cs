/*
 * Lists basic shape kinds, with None as the zero default.
 */
namespace Engine;

public enum PrimitiveType { None, Cube, Sphere, Cylinder, Capsule, Plane, Quad }
