using System.Numerics;

namespace Koril.Platform.Rendering;

/// <summary>One renderer to draw: its local-to-world matrix this frame, its squared distance from the camera, and its place in the scene.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Matrix4x4 WorldMatrix, float Distance, int Order);
