using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game;

/// <summary>Slides its object from where it starts to a target point; at the default speed it arrives in 1/40 s.</summary>
public sealed class BulletTrailController : Component
{
    public Vector3 _startposition;
    public Vector3 _targetposition;
    public float _progress;
    public float _speed = 40f;

    protected override void Start()
    {
        var p = Transform.Position;
        _startposition = new Vector3(p.X, p.Y, -1);
    }

    public void SetTartgetPosition(Vector3 targetpostion) =>
        _targetposition = targetpostion with { Z = -1 };

    protected override void Update()
    {
        _progress += Time.DeltaTime * _speed;
        float t = Math.Clamp(_progress, 0, 1);
        var p = _startposition + (_targetposition - _startposition) * t;
        Transform.Position = new Vector2(p.X, p.Y);
    }
}
