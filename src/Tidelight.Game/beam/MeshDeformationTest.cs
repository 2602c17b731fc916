using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Beam;

/// <summary>
/// A developer's bench for meshes built in code every frame: replaces its object's mesh by a closed, truncated
/// pyramid that opens along the object's forward axis.
/// </summary>
public class MeshDeformationTest : Component
{
    public MeshRenderer? meshFilter;
    public Mesh? mesh;
    public Vector3[]? baseVertices;

    private static readonly int[] TrapezTriangles =
    [
        3, 1, 0, 0, 2, 3, // near end
        4, 5, 7, 7, 6, 4, // far end
        4, 0, 1, 1, 5, 4, // top
        7, 3, 2, 2, 6, 7, // bottom
        5, 1, 3, 3, 7, 5, // left
        6, 2, 0, 0, 4, 6, // right
    ];

    private readonly Vector3[] trapez = new Vector3[8];

    protected override void OnCreate()
    {
        meshFilter = GetComponent<MeshRenderer>();
        if (meshFilter?.Mesh is { } shared)
        {
            // Our own instance, so editing it leaves every other user of the shared mesh alone.
            mesh = shared.Copy();
            meshFilter.Mesh = mesh;
        }
    }

    protected override void OnFirstFrame()
    {
        if (mesh is null) return;
        mesh.IsDynamic = true;
        baseVertices = (Vector3[])mesh.Vertices.Clone();
    }

    protected override void OnUpdate() => MakeTrapez();

    internal void MakeTrapez()
    {
        if (mesh is null) return;
        // World-space directions stored as the mesh's own coordinates: the object's position plays no part.
        var f = Transform.Forward;
        var r = Transform.Right;
        var u = Transform.Up;
        trapez[0] = f + r + u;
        trapez[1] = f - r + u;
        trapez[2] = f + r - u;
        trapez[3] = f - r - u;
        trapez[4] = 3f * f + 2f * r + u;
        trapez[5] = 3f * f - 2f * r + u;
        trapez[6] = 3f * f + 2f * r - u;
        trapez[7] = 3f * f - 2f * r - u;
        mesh.Clear();
        mesh.SetVertices(trapez);
        mesh.SetTriangles(TrapezTriangles);
        mesh.SetColors(Rgba.White);
        mesh.RecalculateNormals();
    }
}
