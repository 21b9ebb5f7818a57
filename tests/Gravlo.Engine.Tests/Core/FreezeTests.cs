/*
 * Checks what a freeze holds back and what carries on behind it: game and real time, scripts,
 * physics, tweens, sound, input, interface clicks and scene loads. Freeze and Thaw take a holder
 * object, and the game stays frozen until the last holder has let go. The tests build their own
 * HeadlessHost, run it before, during and after the freeze, and compare the states. Small scripts,
 * systems and an audio device defined here count or record what reaches them. The last test is
 * about the order in which engine systems run.
 */
using System.Collections;
using System.Numerics;
using Gravlo.Engine.Audio;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests;

public sealed class FreezeTests
{
    /// <summary>Counts what the game would do: updates, fixed steps, a game-time and a real-time sequence.</summary>
    sealed class Busy : ScriptBehaviour
    {
        public int Updates, FixedSteps, GameTicks, RealTicks;

        protected override void Start()
        {
            // Both sequences begin in the first frame, and both are expected to stop under a
            // freeze, even the one that waits in real time.
            StartCoroutine(Tick(() => GameTicks++, realTime: false));
            StartCoroutine(Tick(() => RealTicks++, realTime: true));
        }

        protected override void Update() => Updates++;

        protected override void FixedUpdate() => FixedSteps++;

        static IEnumerator Tick(Action tick, bool realTime)
        {
            while (true)
            {
                // A new wait is made on every round and the tick follows it, so the first tick
                // comes after 0.1 s and not at the start.
                yield return realTime ? new WaitForSecondsRealtime(0.1f) : new WaitForSeconds(0.1f);
                tick();
            }
        }
    }

    /// <summary>A system that keeps running over a frozen game, as the ad network does.</summary>
    sealed class Overlay : IEngineSystem
    {
        public int Inputs;
        public bool SawPress;
        public readonly List<bool> Notices = new();
        public bool RunsWhileFrozen => true;
        public void OnInput()
        {
            Inputs++;
            // The press is collected with an or, because PointerDown may be true for one frame
            // only and the test looks at it much later.
            SawPress |= Engine.Require().Input.PointerDown;
        }
        public void OnFreezeChanged(bool frozen) => Notices.Add(frozen);
    }

    sealed class PausingDevice : IAudioDevice
    {
        /// <summary>
        /// Volume changes and updates are left out of this list, so a test can compare the whole
        /// list with the few calls it expects.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add("play");
        public void Stop(int voice) => Calls.Add("stop");
        public void SetVolume(int voice, float volume) { }
        public void Pause(int voice) => Calls.Add("pause");
        public void Resume(int voice) => Calls.Add("resume");
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void A_frozen_game_stands_still_and_takes_up_where_it_stopped()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // One moving thing for each kind of motion: a script with sequences, a falling body and a
        // tween that takes 2 s and so is still under way when the freeze comes.
        var busy = new GameObject("game").AddComponent<Busy>();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 10, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var spinner = new GameObject("spinner");
        spinner.Transform.TweenPosition(new Vector3(10, 0, 0), 2f);
        var overlay = new Overlay();
        engine.AddSystem(overlay);
        host.RunSeconds(0.5f);

        // The snapshot is compared as a whole and exactly, so the slightest movement under the
        // freeze fails the test. Items 7 and 8 are the positions of the crate and the spinner,
        // read by number further down; adding a value ahead of them shifts those numbers. HostTime
        // is kept apart because it is meant to go on.
        var before = (engine.Time.GameTime, engine.Time.RealTime, busy.Updates, busy.FixedSteps, busy.GameTicks, busy.RealTicks,
            crate.Transform.Position, spinner.Transform.Position);
        var inputsBefore = overlay.Inputs;
        var hostBefore = engine.Time.HostTime;
        var holder = new object();
        engine.Freeze(holder);
        // Pressed after the freeze began, so only something that runs while frozen can notice it.
        engine.Input.SetPointer(new Vector2(10, 10), true);
        host.RunSeconds(3f);

        Assert.True(engine.IsFrozen);
        Assert.Equal(before, (engine.Time.GameTime, engine.Time.RealTime, busy.Updates, busy.FixedSteps, busy.GameTicks, busy.RealTicks,
            crate.Transform.Position, spinner.Transform.Position));
        Assert.Equal(0f, Time.DeltaTime);
        Assert.InRange(engine.Time.HostTime - hostBefore, 2.99, 3.02);
        // 180 inputs in 3 s means at least 60 a second, so the overlay may not miss frames while
        // the game stands still.
        Assert.True(overlay.Inputs - inputsBefore >= 180, "the overlay kept getting its input");
        Assert.True(overlay.SawPress);

        engine.Input.SetPointer(new Vector2(10, 10), false);
        // The freeze is lifted by the same holder object that asked for it.
        engine.Thaw(holder);
        host.RunSeconds(0.5f);
        Assert.False(engine.IsFrozen);
        Assert.Equal(new[] { true, false }, overlay.Notices);
        // Everything moves on from where it stood: about half a second more, with no jump for the frozen three.
        Assert.InRange(engine.Time.GameTime - before.GameTime, 0.49, 0.52);
        // Half a second holds five waits of 0.1 s, but waits end on whole frames, so the fifth may
        // fall just outside and four is accepted as well.
        Assert.InRange(busy.GameTicks - before.GameTicks, 4, 5);
        Assert.InRange(busy.RealTicks - before.RealTicks, 4, 5);
        Assert.True(crate.Transform.Position.Y < before.Item7.Y);
        Assert.True(spinner.Transform.Position.X > before.Item8.X);
    }

    [Fact]
    public void Freezing_holds_every_sound_and_thawing_lets_them_go_on()
    {
        using var host = new HeadlessHost();
        var device = new PausingDevice();
        // The device has to be in place before Play, or the "play" entry would be missing from its
        // list.
        AudioSystem.Get().Device = device;
        var music = new GameObject("music").AddComponent<AudioSource>();
        // 1000 samples at 1000 a second last one second. The freeze below takes two, so a clip
        // that ran on under it would be over by the thaw.
        music.Clip = new AudioClip("tune", new float[1000], 1000);
        music.Play();
        var holder = new object();
        host.Engine.Freeze(holder);
        // A second holder does not pause twice, and the first one leaving does not thaw while another holds on.
        host.Engine.Freeze(this);
        host.RunSeconds(2f);
        host.Engine.Thaw(holder);
        Assert.True(host.Engine.IsFrozen);
        host.Engine.Thaw(this);
        // Two freezes and two thaws come down to one pause and one resume.
        Assert.Equal(new[] { "play", "pause", "resume" }, device.Calls);
        // The clip was held, not run out: it still has most of its second to play.
        host.RunSeconds(0.5f);
        Assert.True(music.IsPlaying);
        Assert.False(AudioSystem.Get().IsPaused);
    }

    /// <summary>
    /// The four cases pair the pointer or a key with one of two timings: down before the freeze and
    /// released under it, or pressed under it and still down after the thaw.
    /// </summary>
    public enum Held { PointerBeforeReleasedDuring, PointerPressedDuringHeldAfter, KeyBeforeReleasedDuring, KeyPressedDuringHeldAfter }

    [Theory]
    [InlineData(Held.PointerBeforeReleasedDuring, "up")]
    [InlineData(Held.PointerPressedDuringHeldAfter, "")]
    [InlineData(Held.KeyBeforeReleasedDuring, "up")]
    [InlineData(Held.KeyPressedDuringHeldAfter, "")]
    public void The_game_hears_what_was_let_go_under_a_freeze_and_nothing_of_what_began_there(Held held, string expected)
    {
        using var host = new HeadlessHost();
        var input = host.Input;
        var at = new Vector2(50, 50);
        var pointer = held is Held.PointerBeforeReleasedDuring or Held.PointerPressedDuringHeldAfter;
        // Drives whichever of the two inputs the case is about, so that the steps below are
        // written once.
        void Set(bool down)
        {
            if (pointer) input.SetPointer(at, down);
            else input.SetKey(Key.Enter, down);
        }
        var before = held is Held.PointerBeforeReleasedDuring or Held.KeyBeforeReleasedDuring;
        // Cases that press only under the freeze set "up" here, which leaves the input as it was.
        Set(before);
        host.RunFrames(2);
        host.Engine.Freeze(this);
        host.RunFrames(2);
        // Turns the state round in the middle of the freeze: a held input is let go, an idle one
        // is pressed.
        Set(!before);
        host.RunFrames(2);
        host.Engine.Thaw(this);
        var seen = new List<string>();
        // Three frames are watched so that an event that comes late or twice shows up: "up up"
        // would not match the expected "up".
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            if (pointer ? input.PointerDown : input.GetKeyDown(Key.Enter)) seen.Add("down");
            if (pointer ? input.PointerUp : input.GetKeyUp(Key.Enter)) seen.Add("up");
        }
        Assert.Equal(expected, string.Join(" ", seen));
        if (held == Held.PointerPressedDuringHeldAfter)
        {
            // The press that began under the freeze stays hidden to its end; the next one is the game's.
            Assert.False(input.PointerHeld);
            // Letting go ends the hidden press; without it the next SetPointer would be no new
            // press at all.
            input.SetPointer(at, false);
            host.RunFrames(2);
            input.SetPointer(at, true);
            host.Step();
            Assert.True(input.PointerDown);
        }
    }

    [Fact]
    public void A_button_held_when_the_game_froze_and_let_go_under_it_is_not_clicked()
    {
        using var host = new HeadlessHost();
        var ui = Gravlo.Engine.UI.UiSystem.For(host.Engine);
        ui.ScreenSize = new Vector2(1080, 1920);
        var canvas = Gravlo.Engine.UI.UiFactory.CreateCanvas("Canvas");
        var image = Gravlo.Engine.UI.UiFactory.CreateImage("b", canvas.Transform, null, Color.White, new Vector2(400, 400));
        var button = image.GameObject.AddComponent<Gravlo.Engine.UI.Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Half of 1080 by 1920, the middle of the screen.
        var centre = new Vector2(540, 960);
        host.Input.SetPointer(centre, true);
        host.RunFrames(2);
        host.Engine.Freeze(this);
        host.Input.SetPointer(centre, false);
        host.RunFrames(3);
        host.Engine.Thaw(this);
        // The release reaches the game only after the thaw, so these frames give a wrong click the
        // time to happen.
        host.RunFrames(3);
        Assert.Equal(0, clicks);
        // The next press and release is an ordinary click.
        host.Input.SetPointer(centre, true);
        // A frame has to run between press and release, or the interface would see no press.
        host.Step();
        host.Input.SetPointer(centre, false);
        host.RunFrames(2);
        Assert.Equal(1, clicks);
    }
}

public sealed class FrozenSceneLoadTests
{
    sealed class Waker : ScriptBehaviour
    {
        public bool Awoken, Started;
        protected override void Awake() => Awoken = true;
        protected override void Start() => Started = true;
    }

    [Theory]
    // A load that says so carries on behind the freeze: the scene comes in and its scripts wake, but start with the thaw.
    [InlineData(true, true)]
    // Any other load waits with the rest of the game.
    [InlineData(false, false)]
    public void A_load_goes_on_behind_a_freeze_only_when_it_says_so(bool continues, bool inBehindTheFreeze)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // Stays null until the builder of scene 1 has run; the patterns below count null as
        // neither awake nor started.
        Waker? woken = null;
        engine.Scenes.Register(0, "First", _ => { });
        engine.Scenes.Register(1, "Next", _ => woken = new GameObject("waker").AddComponent<Waker>());
        // Loaded at once, so the active scene has index 0 while the other load is pending.
        engine.Scenes.LoadSceneNow(0);
        var op = engine.Scenes.LoadSceneAsync(1);
        // Set before any frame runs, so the load has had no chance to finish ahead of the freeze.
        op.ContinuesWhileFrozen = continues;
        engine.Freeze(this);
        host.RunSeconds(1f);

        Assert.Equal(inBehindTheFreeze, op.IsDone);
        Assert.Equal(inBehindTheFreeze ? 1 : 0, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(inBehindTheFreeze, woken is { Awoken: true });
        // Holds in both cases: either the script is awake and not started, or it does not exist
        // yet.
        Assert.False(woken is { Started: true }, "nothing of the new scene runs while the game is frozen");

        engine.Thaw(this);
        // After the thaw both cases must end alike, with the scene in and its script started.
        host.RunSeconds(0.5f);
        Assert.True(op.IsDone);
        Assert.True(woken is { Awoken: true, Started: true });
    }

    /// <summary>
    /// Notes its name in a list shared by the systems, so the list shows the order they ran in
    /// within the frame.
    /// </summary>
    sealed class Named(string name, int order, List<string> seen) : IEngineSystem
    {
        public int Order => order;
        public void OnAfterUpdate() => seen.Add(name);
    }

    [Fact]
    public void Systems_of_one_order_run_in_the_order_they_were_added_however_many_join_later()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Eighteen systems of equal order are enough to expose an unstable sort: the sort built
        // into .NET handles up to 16 elements by insertion, which keeps equal ones in place, and
        // gives no such promise beyond that.
        var names = new[] { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r" };
        foreach (var n in names) host.Engine.AddSystem(new Named(n, 5, seen));
        // Systems of other orders joining afterwards must not shuffle the ones already there.
        host.Engine.AddSystem(new Named("late", 1, seen));
        host.Engine.AddSystem(new Named("last", 9, seen));
        host.RunFrames(1);
        // Lower orders run first: 1, then the eighteen of order 5 as they were added, then 9.
        Assert.Equal(["late", .. names, "last"], seen);
    }
}
