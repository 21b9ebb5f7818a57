using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Plays every joined party seat by itself, each with its own pilot and through its own device: it presses the WASD
/// or arrow keys of a keyboard half, or pushes the stick of its gamepad slot, and the figure reads that device as a
/// player's would. So the seats' devices are really apart: a pilot that wrote to the wrong device would steer the
/// wrong figure.
/// </summary>
public sealed class PartyPilot : IEngineSystem
{
    readonly Engine.Engine _engine;
    readonly Dictionary<SeatDevice, Autopilot> _brains = new();

    PartyPilot(Engine.Engine engine) => _engine = engine;

    /// <summary>Puts the party pilot in charge of the seats (once).</summary>
    public static PartyPilot Install(Engine.Engine engine)
    {
        if (engine.GetSystem<PartyPilot>() is { } existing) return existing;
        var pilot = new PartyPilot(engine);
        engine.AddSystem(pilot);
        return pilot;
    }

    // After the devices are read, so what it presses is what the seats see this frame.
    public int Order => -490;

    public bool RunsWhileFrozen => false;

    /// <summary>The stick each device was given last frame.</summary>
    public IReadOnlyDictionary<SeatDevice, Vector2> Given => _given;

    readonly Dictionary<SeatDevice, Vector2> _given = new();

    public void OnInput()
    {
        if (PartyDirector.Instance is not { } party || GameController.Instance is not { } gc) return;
        var input = _engine.Input;
        var now = (float)_engine.Time.GameTime;
        foreach (var seat in party.Match.Joined)
        {
            var d = seat.Device;
            if (SeatInput.PadOf(d) is var pad and >= 0) input.Pads.SetConnected(pad, true);
            var stick = Vector2.Zero;
            if (party.State == PartyDirector.Phase.Playing && seat.Figure is { IsDestroyed: false } f)
            {
                if (!_brains.TryGetValue(d, out var brain)) _brains[d] = brain = Autopilot.Brain(_engine);
                stick = brain.StickFor(gc, f, now);
            }
            Press(input, d, stick);
            _given[d] = stick;
        }
    }

    /// <summary>Puts <paramref name="stick"/> on device <paramref name="d"/>: keys for a keyboard half (eight ways), the stick for a pad.</summary>
    public static void Press(InputState input, SeatDevice d, Vector2 stick)
    {
        var pad = SeatInput.PadOf(d);
        if (pad >= 0)
        {
            // Past the dead zone at the same strength.
            var l = stick.Length();
            var dz = input.Pads.DeadZone;
            input.Pads.SetStick(pad, l < 1e-3f ? Vector2.Zero : stick / l * (dz + (1f - dz) * MathF.Min(l, 1f)));
            return;
        }
        if (d == SeatDevice.None) return;
        var k = SeatInput.KeysOf(d);
        const float press = 0.38f;
        input.SetKey(k.Right, stick.X > press);
        input.SetKey(k.Left, stick.X < -press);
        input.SetKey(k.Up, stick.Y > press);
        input.SetKey(k.Down, stick.Y < -press);
    }
}
