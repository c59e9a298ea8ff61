namespace Skarnvale.Runtime.Rendering;

/// <summary>The generated meshes a renderer can name in content.</summary>
public enum MeshShape { Box, Cylinder, Sphere, Plane, Ramp, Ring, Wing, Terrain, Water }
