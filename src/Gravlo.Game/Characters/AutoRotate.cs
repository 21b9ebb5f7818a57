using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Spins its object about one local axis at a steady rate (coins, pickups, the preview stand).</summary>
public sealed class AutoRotate : NBMonobehavior
{
    /// <summary>Degrees a second.</summary>
    public float Speed;

    public RotateAxis Axis = RotateAxis.Z;

    /// <summary>The angle turned so far.</summary>
    public float newValue { get; private set; }

    protected override void Update()
    {
        newValue += Time.DeltaTime * Speed;
        var e = Transform.LocalEulerAngles;
        e = Axis switch
        {
            RotateAxis.X => e with { X = newValue },
            RotateAxis.Y => e with { Y = newValue },
            _ => e with { Z = newValue },
        };
        Transform.LocalEulerAngles = e;
    }
}
