using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>The per-draw values of the surface shader, as last sent to it.</summary>
internal readonly record struct SurfaceValues(Vector3 ObjectScale, Vector4 BaseColor, Vector3 Emission, float TextureScale, int Unlit, int UseMeshUv, float AlphaCutoff, int SurfaceFromMesh);
