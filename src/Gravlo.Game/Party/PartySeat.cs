using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>One of the four places at a shared screen: who sits there, on which device, in which colour and skin.</summary>
public sealed class PartySeat
{
    /// <summary>The four seat colours, in seat order: tag, ring and results card.</summary>
    public static readonly Color[] Colours =
    [
        Color.FromHex("#FF4D5E"), Color.FromHex("#3FA2FF"), Color.FromHex("#4BD865"), Color.FromHex("#FFD23F"),
    ];

    public PartySeat(int index)
    {
        Index = index;
        Name = DefaultName(index);
    }

    /// <summary>0 to 3.</summary>
    public int Index { get; }

    /// <summary>"Player 1" … "Player 4" until the player types another.</summary>
    public string Name { get; set; }

    public static string DefaultName(int index) => $"Player {index + 1}";

    public Color Colour => Colours[Index % Colours.Length];

    /// <summary>The device this seat plays with; <see cref="SeatDevice.None"/> while the seat is free.</summary>
    public SeatDevice Device { get; set; }

    public bool Joined => Device != SeatDevice.None;

    /// <summary>The skin worn (one the owner of the record has).</summary>
    public SKIN Skin { get; set; }

    /// <summary>Rounds won in the match so far.</summary>
    public int Wins { get; set; }

    /// <summary>The seat's device went away mid-round: it waits for a device to take it again.</summary>
    public bool Unplugged { get; set; }

    // ---- the round being played ----------------------------------------------------------------------------------

    /// <summary>This round's figure, or null between rounds.</summary>
    public Player? Figure { get; set; }

    /// <summary>Knock-outs in this round.</summary>
    public int KnockOuts => Figure is { IsDestroyed: false } f ? f.killCount : _knockOutsKept;

    int _knockOutsKept;

    /// <summary>Keeps the round's knock-outs once the figure is gone.</summary>
    public void KeepKnockOuts() => _knockOutsKept = Figure is { IsDestroyed: false } f ? f.killCount : _knockOutsKept;

    /// <summary>Seconds the figure has hung below the floor's top.</summary>
    public float Hanging { get; set; }

    /// <summary>Forgets the last round's figure and knock-outs.</summary>
    public void ClearRound()
    {
        Hanging = 0f;
        Figure = null;
        _knockOutsKept = 0;
    }
}
