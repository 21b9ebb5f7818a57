using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Runs a party at the shared screen: the join screen, then rounds on the ordinary level controller with the joined
/// players in place of some of the bots, the results after each, and back to the join screen when a match is won.
/// It never touches the owner's record, coins, progress, ads or analytics: the session keeps the record read-only
/// and the rounds talk to the level controller alone.
/// </summary>
public sealed class PartyDirector : NBMonobehavior
{
    public enum Phase { Join, Playing, RoundOver, Results }

    /// <summary>The director of the running party, or null.</summary>
    public static PartyDirector? Instance => Services.Get<PartyDirector>() is { IsDestroyed: false } d ? d : null;

    /// <summary>Seconds after the end of a round before the results show.</summary>
    public const float ResultsAfter = 2.5f;

    /// <summary>Seconds the results show before the next round (a press goes on sooner).</summary>
    public const float ResultsFor = 4f;

    /// <summary>Feet this far below the floor's top for <see cref="HangSeconds"/> are off the floor for good.</summary>
    public const float HangDepth = -0.8f;

    public const float HangSeconds = 1.5f;

    /// <summary>A round that runs this long ends with nobody winning.</summary>
    public const float RoundLimit = 120f;

    public PartyMatch Match { get; private set; } = null!;

    public Phase State { get; private set; } = Phase.Join;

    /// <summary>The round being played (null between rounds).</summary>
    public PartyReferee? Referee { get; private set; }

    /// <summary>The seat whose device went away: the round waits until a device takes it again.</summary>
    public PartySeat? WaitingSeat { get; private set; }

    /// <summary>The level and type of the round being played.</summary>
    public (int Level, LEVEL_TYPE Type) Round { get; private set; }

    /// <summary>Seconds of the round played.</summary>
    public float RoundSeconds { get; private set; }

    /// <summary>Matches won per seat in this session (kept across rematches).</summary>
    public int[] MatchWins { get; } = new int[4];

    /// <summary>The places of the last round, best first (seat numbers).</summary>
    public IReadOnlyList<int> LastPlaces { get; private set; } = [];

    /// <summary>Raised when the phase changes (the screens follow it).</summary>
    public event Action<Phase>? PhaseChanged;

    LEVEL_TYPE _ownerType;
    Func<bool>? _ownerInterSetting;
    float _phaseTime;
    PartyView? _view;

    /// <summary>Opens the party's join screen over the lobby (once; a second call gives the same party).</summary>
    public static PartyDirector? Open()
    {
        if (Instance is { } running) return running;
        if (GameController.Instance is not { } gc) return null;
        var go = new GameObject("Party");
        var d = go.AddComponent<PartyDirector>();
        d.Begin(gc);
        return d;
    }

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy() => Services.Unregister(this);

    void Begin(GameController gc)
    {
        Match = PartySession.Begin();
        _ownerType = gc.currentLevelType;
        _ownerInterSetting = gc.ShowInterInSession;
        // No interstitial ever comes up in a party round.
        gc.ShowInterInSession = static () => false;
        if (AdManager.Instance is { } ads) ads.HideBanner(1);
        var owner = GameManager.HasInstance ? GameManager.Instance?.Data?.User : null;
        var owned = OwnedSkins(owner);
        foreach (var seat in Match.Seats) seat.Skin = owned[seat.Index % owned.Count];
        if (owner is not null && owned.Contains(owner.CurrentSkin)) Match.Seats[0].Skin = owner.CurrentSkin;
        var asked = PartySession.SeatsAsked;
        for (var i = 0; i < asked && i < SeatInput.All.Count; i++) Match.Seats[i].Device = SeatInput.All[i];
        Log.Info($"party opened: {Match.Joined.Count()} of 4 seats taken");
        SetPhase(Phase.Join);
    }

    /// <summary>The skins the owner of the record has, in skin order (the first skin at least).</summary>
    public static List<SKIN> OwnedSkins(GameData.UserData? user)
    {
        var owned = new List<SKIN>();
        if (user is not null)
            for (var i = 0; i < user.SkinStatus.Count; i++)
                if (user.SkinStatus[i] == 1 && Enum.IsDefined((SKIN)i)) owned.Add((SKIN)i);
        if (owned.Count == 0) owned.Add(SKIN.DEFAULT);
        return owned;
    }

    /// <summary>The next owned skin after (or before) <paramref name="current"/>.</summary>
    public static SKIN NextSkin(List<SKIN> owned, SKIN current, int step)
    {
        var i = owned.IndexOf(current);
        if (i < 0) return owned[0];
        return owned[((i + step) % owned.Count + owned.Count) % owned.Count];
    }

    void SetPhase(Phase p)
    {
        State = p;
        _phaseTime = 0f;
        PhaseChanged?.Invoke(p);
        switch (p)
        {
            case Phase.Join: PartyJoinScreen.Show(this); break;
            case Phase.Results:
                if (GameController.Instance is { } gc) PartyStage.Podium(gc, Match, LastPlaces, _view?.Transform.Position ?? Vector3.Zero);
                PartyResultsScreen.Show(this);
                break;
        }
    }

    // ---- the join screen ---------------------------------------------------------------------------------------

    /// <summary>Seats a device in the first free seat (or the waiting seat); false when it sits already or no seat is free.</summary>
    public bool Join(SeatDevice device)
    {
        if (device == SeatDevice.None || Match.Seats.Any(s => s.Device == device && !s.Unplugged)) return false;
        var seat = WaitingSeat ?? Match.Seats.FirstOrDefault(s => !s.Joined);
        if (seat is null) return false;
        seat.Device = device;
        if (seat == WaitingSeat)
        {
            seat.Unplugged = false;
            WaitingSeat = null;
            Log.Info($"party: {seat.Name} back on {SeatInput.Label(device)}");
            Resume();
        }
        else
        {
            // A new face starts a new match.
            Match.ResetScore();
            Log.Info($"party: {seat.Name} joined on {SeatInput.Label(device)}");
        }
        return true;
    }

    /// <summary>Frees the seat of a device (only on the join screen).</summary>
    public bool Leave(SeatDevice device)
    {
        if (State != Phase.Join || WaitingSeat is not null) return false;
        var seat = Match.Seats.FirstOrDefault(s => s.Device == device);
        if (seat is null) return false;
        seat.Device = SeatDevice.None;
        seat.Name = PartySeat.DefaultName(seat.Index);
        Match.ResetScore();
        Log.Info($"party: {seat.Name} left");
        return true;
    }

    /// <summary>Starts the next round when two or more have joined.</summary>
    public bool StartMatch()
    {
        if (State != Phase.Join) return false;
        // A seat taken for a pad that is not plugged in was never really taken.
        var input = Engine.Engine.Require().Input;
        foreach (var seat in Match.Joined.ToList())
            if (!input.IsPresent(seat.Device))
            {
                Log.Info($"party: {seat.Name}'s {SeatInput.Label(seat.Device)} is not there; the seat is free");
                seat.Device = SeatDevice.None;
            }
        if (!Match.CanStart) return false;
        if (Match.Champion is not null) Match.ResetScore();
        StartRound();
        return true;
    }

    /// <summary>Leaves the party: the lobby of the owner's own game comes back as it was.</summary>
    public void Close()
    {
        if (GameController.Instance is { } gc)
        {
            if (_ownerInterSetting is not null) gc.ShowInterInSession = _ownerInterSetting;
            gc.currentLevelType = _ownerType;
        }
        EndRound();
        _view?.Release();
        Engine.Engine.Require().Time.TimeScale = 1f;
        PartySession.End();
        Log.Info("party closed");
        Services.Unregister(this);
        PartyJoinScreen.Instance?.Close();
        PartyResultsScreen.Instance?.Close();
        Destroy(GameObject);
        GameManager.Instance?.ShowMainScreen(_ownerType);
    }

    protected override void Update()
    {
        // Game time: a pause (or a frozen game) holds the results and the start as it holds the round.
        _phaseTime += Time.DeltaTime;
        var input = Engine.Engine.Require().Input;
        if (State == Phase.Join || WaitingSeat is not null) ReadJoins(input);
        switch (State)
        {
            case Phase.Playing:
                if (WaitingSeat is not null) return;
                WatchDevices(input);
                if (WaitingSeat is not null) return;
                RoundSeconds += Time.DeltaTime;
                if (Log.MinimumLevel <= LogLevel.Debug && (int)(RoundSeconds * 0.5f) != (int)((RoundSeconds - Time.DeltaTime) * 0.5f))
                    Log.Debug($"party view {_view?.Distance:0.0}; figures: " + string.Join("; ", Match.Joined.Select(s => s.Figure is { IsDestroyed: false } f ? $"{s.Name} {f.Transform.Position:0.0}" : s.Name + " gone")));
                Judge();
                break;
            case Phase.RoundOver:
                if (_phaseTime > ResultsAfter) SetPhase(Phase.Results);
                break;
            case Phase.Results:
                if (PartySession.HoldResults) break;
                if (_phaseTime > ResultsFor || (_phaseTime > 0.8f && AnyConfirm(input))) AfterResults();
                break;
            case Phase.Join:
                if (PartySession.Autoplay && _phaseTime > 1.5f) StartMatch();
                else if (WaitingSeat is null && _phaseTime > 0.3f && !UiInput.IsTyping)
                {
                    // Enter or a seated pad's Start plays; Escape goes back to the lobby.
                    if (input.GetKeyDown(Key.Enter) || Match.Joined.Any(j => SeatInput.PadOf(j.Device) is var p and >= 0 && input.Pads.GetButtonDown(p, GamepadButton.Start)))
                        StartMatch();
                    else if (input.GetKeyDown(Key.Escape)) Close();
                }
                break;
        }
    }

    void ReadJoins(InputState input)
    {
        // Keys typed into a name belong to the name.
        if (UiInput.IsTyping) return;
        foreach (var d in SeatInput.All)
        {
            if (!input.IsPresent(d)) continue;
            var seat = Match.Seats.FirstOrDefault(s => s.Device == d && !s.Unplugged);
            if (seat is not null && State == Phase.Join)
            {
                if (input.LeavePressed(d)) Leave(d);
                else if (SkinStep(input, d) is var step and not 0) ChangeSkin(seat, step);
                continue;
            }
            if (input.JoinPressed(d)) Join(d);
        }
    }

    // Left and right of a seated keyboard half, or X and Y on its pad, try on the owner's other skins.
    static int SkinStep(InputState input, SeatDevice d)
    {
        var pad = SeatInput.PadOf(d);
        if (pad >= 0)
            return input.Pads.GetButtonDown(pad, GamepadButton.West) ? -1 : input.Pads.GetButtonDown(pad, GamepadButton.North) ? 1 : 0;
        var k = SeatInput.KeysOf(d);
        return input.GetKeyDown(k.Left) ? -1 : input.GetKeyDown(k.Right) ? 1 : 0;
    }

    void ChangeSkin(PartySeat seat, int step)
    {
        var owner = GameManager.HasInstance ? GameManager.Instance?.Data?.User : null;
        seat.Skin = NextSkin(OwnedSkins(owner), seat.Skin, step);
    }

    static bool AnyConfirm(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) return true;
        for (var p = 0; p < GamepadSlots.Count; p++)
            if (input.Pads.GetButtonDown(p, GamepadButton.South) || input.Pads.GetButtonDown(p, GamepadButton.Start)) return true;
        return false;
    }

    // A seat whose pad was pulled out stops the round for everyone until a device takes the seat again.
    void WatchDevices(InputState input)
    {
        foreach (var seat in Match.Joined)
        {
            if (input.IsPresent(seat.Device)) continue;
            seat.Unplugged = true;
            WaitingSeat = seat;
            Engine.Engine.Require().Time.TimeScale = 0f;
            Log.Info($"party paused: {seat.Name}'s {SeatInput.Label(seat.Device)} is gone; the join screen offers the seat again");
            PartyJoinScreen.Show(this);
            return;
        }
    }

    void Resume()
    {
        Engine.Engine.Require().Time.TimeScale = 1f;
        if (State == Phase.Playing) PartyJoinScreen.Instance?.Close();
    }

    // ---- rounds ------------------------------------------------------------------------------------------------

    /// <summary>A round is being played and nothing waits over it: the pause menu may pause the whole party now.</summary>
    public bool CanPause => State == Phase.Playing && WaitingSeat is null;

    /// <summary>Plays the round again from its start (the pause menu's restart in a party): nobody scores for the old one.</summary>
    public void RestartRound()
    {
        if (State != Phase.Playing || WaitingSeat is not null) return;
        Log.Info($"party round {Match.RoundNumber + 1} restarted");
        StartRound(again: true);
    }

    void StartRound(bool again = false)
    {
        if (GameController.Instance is not { } gc) return;
        var levels = ConfigManager.Instance?.Levels?.Count ?? 1;
        if (!again) Round = Match.NextRound(levels);
        gc.Init(Round.Level, Round.Type);
        var seats = Match.Joined.ToList();
        foreach (var s in Match.Seats) s.ClearRound();
        PartyStage.Seat(gc, seats, this);
        Referee = new PartyReferee(seats.Select(s => s.Index));
        RoundSeconds = 0f;
        _view ??= PartyView.Attach(gc);
        _view.Follow(seats);
        PartyJoinScreen.Instance?.Close();
        gc.StartGame();
        foreach (var s in seats) PartyStage.Wake(s, Round.Type);
        SetPhase(Phase.Playing);
        Log.Info($"party round {Match.RoundNumber + 1} ({Round.Type}, level {Round.Level}) started with {seats.Count} players");
    }

    /// <summary>A party figure fell out or was blown up.</summary>
    internal void FigureOut(Player figure)
    {
        var seat = Match.Seats.FirstOrDefault(s => s.Figure == figure);
        if (seat is null || Referee is null || Referee.Over || !Referee.StillIn.Contains(seat.Index)) return;
        // Thrown off by another player: that player's knock-out, as a punched bot is.
        if (figure.KnockedOutBy is { } by && by != figure) by.IncreaseSize();
        figure.nickName?.Hide();
        PartyStage.HideRing(figure);
        Referee.Out(seat.Index);
        Log.Info($"party: {seat.Name} is out after {RoundSeconds:0.0} s{(figure.KnockedOutBy is { } k && k != figure ? ", thrown off" : "")}");
    }

    void Judge()
    {
        if (Referee is null) return;
        // Dropped into the fall volume below the floor, as a bot is out when it does; and every floor's top is level,
        // so feet well below it for a while cannot climb back, even clinging to a cube's side.
        foreach (var s in Match.Joined)
        {
            if (s.Figure is not { IsDestroyed: false } f) continue;
            var y = f.Transform.Position.Y;
            s.Hanging = y < HangDepth ? s.Hanging + Time.DeltaTime : 0f;
            if (y < ArenaSpace.FallTop || s.Hanging > HangSeconds) FigureOut(f);
        }
        if (RoundSeconds > RoundLimit) Referee.TimeUp();
        if (!Referee.EndFrame() && !Referee.Over) return;
        EndOfRound();
    }

    void EndOfRound()
    {
        if (Referee is null) return;
        var gc = GameController.Instance;
        if (gc is not null)
        {
            gc.isLevelPass = true;
            gc.StopAllCoroutines();
            gc.countDownTimer?.Hide();
        }
        foreach (var s in Match.Joined) s.KeepKnockOuts();
        var winner = Referee.Winner is { } w ? Match.Seats[w] : null;
        Match.RecordRound(Referee.Winner);
        LastPlaces = Referee.Places(i => Match.Seats[i].KnockOuts);
        Log.Info(PartyMatch.RoundLine(Match.RoundNumber, Round.Type, Round.Level, winner?.Name, RoundSeconds, Match.Joined.Select(s => s.KnockOuts)));
        if (winner?.Figure is { IsDestroyed: false } fig)
        {
            fig.VictoryDancing(false);
            ParticleEmitterBurst(fig);
        }
        if (Match.Champion is { } champ)
        {
            MatchWins[champ.Index]++;
            Log.Info(Match.MatchLine());
        }
        AudioAssistant.Shot(winner is null ? TYPE_SOUND.LOSE : TYPE_SOUND.WIN);
        SetPhase(Phase.RoundOver);
    }

    static void ParticleEmitterBurst(Player fig) =>
        Gravlo.Engine.Rendering.ParticleEmitter.Spawn(Gravlo.Engine.Rendering.ParticlePreset.Confetti, fig.Transform.Position + Vector3.UnitY * 1.5f, 60);

    void AfterResults()
    {
        PartyResultsScreen.Instance?.Close();
        if (Match.Champion is not null)
        {
            EndRound();
            SetPhase(Phase.Join);
            return;
        }
        StartRound();
    }

    void EndRound()
    {
        Referee = null;
        foreach (var s in Match.Seats) s.Figure = null;
    }
}
