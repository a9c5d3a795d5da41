using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The visible area as a fan of triangles from <see cref="origin"/>: one ray per edge, each stopped where
/// it meets a collider of <see cref="layerMask"/>. Rebuilt after every frame's updates into buffers made
/// once, and shown by the object's mesh renderer (a light mesh opens the darkness on it).
/// </summary>
public sealed class FieldOfView : Component
{
    public const float ApexDepth = -0.1f;

    public int layerMask = 1 << GameLayers.Wall;
    public Mesh? mesh;
    public Vector3 origin;
    public float fov = 90f;
    public float startingAngle;
    public float viewDistance = 5f;
    public float tole = 90f;
    public bool IsThrowable;
    public int rayCount = 40;
    public GameTimer? gameTimer;

    public Vector3[] vertices = [];
    public Vector2[] uv = [];
    public int[] triangles = [];

    private Vector2[] planar = [];
    private Color[] colors = [];

    /// <summary>Places the apex on this object every frame (a thrown light), instead of where it was set.</summary>
    public bool FollowsObject { get; set; }

    /// <summary>Share of the light lost at the far end of a ray that reaches its full length.</summary>
    public float FarFade { get; set; }

    // A thrown light is known to the host's sight rules while it is on.
    protected override void OnEnable()
    {
        if (IsThrowable) ThrownLights.Of(World).Add(this);
    }

    protected override void OnDisable() => ThrownLights.Of(World).Remove(this);

    protected override void Start()
    {
        gameTimer = GameTimer.Instance;
        Prepare();
    }

    /// <summary>
    /// Makes the mesh and its buffers at their working size, once; a fan kept for reuse (a blast's flash)
    /// is prepared before its first show so that the show allocates nothing.
    /// </summary>
    public void Prepare()
    {
        if (mesh is not null) return;
        mesh = new Mesh();
        if (GetComponent<MeshRenderer>() is { } display)
        {
            display.Mesh = mesh;
            display.UseWorldSpace = true;
        }
        AllocateBuffers();
        mesh.SetVertices(planar);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.Clear();
    }

    private void AllocateBuffers()
    {
        rayCount = Math.Max(1, rayCount);
        vertices = new Vector3[rayCount + 2];
        uv = new Vector2[rayCount + 2];
        triangles = new int[3 * rayCount];
        planar = new Vector2[rayCount + 2];
        colors = new Color[rayCount + 2];
    }

    public void SetOrigin(Vector3 newOrigin) => origin = new Vector3(newOrigin.X, newOrigin.Y, ApexDepth);

    public void SetOrigin(Vector2 newOrigin) => origin = new Vector3(newOrigin, ApexDepth);

    public void SetAimDirection(Vector3 aimDirection) => SetAimDirection(new Vector2(aimDirection.X, aimDirection.Y));

    public void SetAimDirection(Vector2 aimDirection) =>
        startingAngle = VectorHelper.GetAngleFromVector(aimDirection) + fov - tole / 2;

    public void SetFov(float value) => fov = tole = value;

    public void SetViewDistance(float value) => viewDistance = value;

    protected override void LateUpdate()
    {
        // The match state may join the scene after this fan started.
        gameTimer ??= GameTimer.Instance;
        if (IsThrowable && gameTimer is { GameOver.Value: true }) GameObject.Destroy(GameObject);
        if (FollowsObject) SetOrigin(Transform.Position);
        BuildFan();
    }

    /// <summary>Casts the rays and writes the fan into the mesh.</summary>
    public void BuildFan()
    {
        if (mesh is null) return;
        // A ray count changed after the start needs buffers of the new size, once.
        if (vertices.Length != rayCount + 2) AllocateBuffers();
        var apex = new Vector2(origin.X, origin.Y);
        vertices[0] = origin;
        float angle = startingAngle;
        float step = fov / rayCount;
        for (int k = 1; k <= rayCount + 1; k++)
        {
            var direction = VectorHelper.GetVectorFromAngle(angle);
            if (Physics2D.Raycast(apex, direction, viewDistance, layerMask, out var hit))
                vertices[k] = new Vector3(hit.Point, 0);
            else
                vertices[k] = new Vector3(apex + direction * viewDistance, origin.Z);
            if (k >= 2)
            {
                int t = (k - 2) * 3;
                triangles[t] = 0;
                triangles[t + 1] = k - 1;
                triangles[t + 2] = k;
            }
            angle -= step;
        }
        WriteMesh(apex);
    }

    private void WriteMesh(Vector2 apex)
    {
        float reach = MathF.Max(viewDistance, 1e-4f);
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = new Vector2(vertices[i].X, vertices[i].Y);
            planar[i] = p;
            float share = i == 0 ? 0 : Math.Clamp(Vector2.Distance(apex, p) / reach, 0, 1);
            colors[i] = new Color(1, 1, 1, 1 - FarFade * share);
        }
        mesh!.SetVertices(planar);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
    }
}
