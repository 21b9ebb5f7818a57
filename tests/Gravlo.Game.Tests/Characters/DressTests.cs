/*
 * Covers how characters are dressed, labelled and switched between animation and ragdoll, and then
 * a few small behaviours such as rotation, timed removal and the joystick. The dress tests mostly
 * use a stage whose level is set up but not started. They change the saved record first and then
 * dispatch OnChangeSkin, which is what makes the characters take up the new look. The ragdoll
 * tests alternate SetRagDoll and DisableRagDoll and let simulated time pass between the steps.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class DressTests
{
    /// <summary>
    /// Looked up on each access instead of being kept in a field, so a test does not hold on to a
    /// record from an earlier host.
    /// </summary>
    static GameData Data => GameHost.Make<GameManager>().Data;

    /// <summary>A stage whose saved record exists before the characters are made.</summary>
    static CharacterStage Stage(Action<GameData>? before = null)
    {
        var s = new CharacterStage(start: false);
        before?.Invoke(Data);
        return s;
    }

    [Fact]
    public void Bots_never_wear_the_players_skin()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS, start: false);
        var mine = s.Player.GetComponent<SkinManager>()!.CurrentSkin;
        // The count also guards the next check, because Assert.All passes on an empty list.
        Assert.Equal(15, s.Bots.Count);
        Assert.All(s.Bots, b => Assert.NotEqual(mine, b.GetComponent<SkinManager>()!.CurrentSkin));
    }

    [Fact]
    public void Changing_the_skin_while_running_keeps_the_run_the_style_and_the_dance_and_the_backpack_follows()
    {
        using var s = new CharacterStage(start: false);
        var player = s.Player;
        var skins = player.GetComponent<SkinManager>()!;
        var backpacks = player.GetComponent<BackpackManager>()!;
        var animator = player.Animator!;
        // These three values are set before the change and read back through the same Animator
        // reference, so the new dress must neither reset them nor move the character to another
        // animator.
        animator.SetFloat(HumanoidParameters.Speed, 0.7f);
        animator.SetInteger(HumanoidParameters.RandomPose, 3);
        animator.SetInteger(HumanoidParameters.Dancing, 5);
        Data.User.CurrentSkin = SKIN.PIRATE;
        Data.User.CurrentBackpack = BACKPACK.BACKPACK3;
        // The record has to be written before this call, since the event carries no skin or
        // backpack of its own.
        EventGlobalManager.Instance!.OnChangeSkin.Dispatch();

        Assert.Equal(SKIN.PIRATE, skins.CurrentSkin);
        Assert.Equal(0.7f, animator.GetFloat(HumanoidParameters.Speed), 3);
        Assert.Equal(3, animator.GetInteger(HumanoidParameters.RandomPose));
        Assert.Equal(5, animator.GetInteger(HumanoidParameters.Dancing));
        Assert.NotEmpty(SkinModels.PiecesOn(player.GetComponentInChildren<HumanoidRig>()!));
        Assert.Equal(BACKPACK.BACKPACK3, backpacks.Shown);
        // The ragdoll rebuilt itself for the new dress and stands in animated mode.
        var ragdoll = player.GetComponent<RagDollController>()!;
        Assert.False(ragdoll.IsRagDoll);
        // The collider on the player's own object is left out, as only the limb colliders have to
        // be off while the character is animated.
        Assert.All(ragdoll.Colliders.Where(c => c.GameObject != player.GameObject), c => Assert.False(c.Enabled));

        Data.User.CurrentBackpack = BACKPACK.NONE;
        EventGlobalManager.Instance.OnChangeSkin.Dispatch();
        Assert.Equal(BACKPACK.NONE, backpacks.Shown);
        // A backpack entry may have no model, and that counts as hidden.
        Assert.All(backpacks.backpacks, b => Assert.False(b.model?.ActiveSelf ?? false));
    }

    [Fact]
    public void A_new_player_takes_over_skin_changes_from_the_old_one_without_dropping_other_listeners()
    {
        using var s = new CharacterStage(start: false);
        var heard = 0;
        // The test's own listener is added before the second Init. If the new player cleared the
        // whole event to get rid of the old one, heard would stay at 0.
        EventGlobalManager.Instance!.OnChangeSkin.AddListener(() => heard++);
        var old = s.Player;
        s.Controller.Init(1, LEVEL_TYPE.DEFAULT);
        s.Frames(3);
        Data.User.CurrentSkin = SKIN.NINJA;
        EventGlobalManager.Instance.OnChangeSkin.Dispatch();

        Assert.NotSame(old, s.Player);
        Assert.Equal(SKIN.NINJA, s.Player.GetComponent<SkinManager>()!.CurrentSkin);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Setting_the_ragdoll_on_stops_a_running_tween_where_it_is()
    {
        using var s = new CharacterStage(start: false);
        var player = s.Player;
        player.IncreaseSize();
        s.Frames(5);
        player.GetComponent<RagDollController>()!.SetRagDoll(true);
        // Read after the ragdoll is on, then compared exactly half a second later, so even one
        // more tween step would fail.
        var scale = player.Transform.LocalScale;
        s.Seconds(0.5f);
        Assert.Equal(scale, player.Transform.LocalScale);
        // A scale above 1 proves the growth had begun; without that, a tween that never ran would
        // pass as a stopped one.
        Assert.True(scale.Y is > 1f and < 1.1f);
    }

    [Fact]
    public void The_stand_up_move_ends_with_one_event_a_third_of_a_second_later()
    {
        using var s = new CharacterStage(start: false);
        var ragdoll = s.Bots[0].GetComponent<RagDollController>()!;
        // The level has not been started, so the test makes sure itself that the bot is active,
        // and gives it two frames before using the ragdoll.
        s.Bots[0].GameObject.SetActive(true);
        s.Frames(2);
        var raised = new List<double>();
        // Keeps the times and not just a count, so one list shows both that the event came once
        // and when it came.
        ragdoll.OnDisableRagDoll.AddListener(() => raised.Add(Time.GameTime));
        ragdoll.SetRagDoll(true);
        s.Seconds(0.5f);
        var start = Time.GameTime;
        ragdoll.DisableRagDoll();
        s.Seconds(0.6f);

        Assert.Single(raised);
        // A window around 0.333 s, wide enough for the event to land on a whole frame.
        Assert.InRange(raised[0] - start, 0.28, 0.36);
        Assert.False(ragdoll.IsRagDoll);
        Assert.True(ragdoll.fakeShadow!.Enabled);
        // An up vector with Y above 0.99 leans less than about 8 degrees from vertical.
        var up = ragdoll.facing!.Up;
        Assert.True(up.Y > 0.99f, $"standing: up {up}");
    }

    [Fact]
    public void A_bot_knocked_down_again_and_again_goes_limp_and_stands_up_every_time()
    {
        using var s = new CharacterStage(start: false);
        var bot = s.Bots[0];
        bot.GameObject.SetActive(true);
        s.Frames(2);
        var ragdoll = bot.GetComponent<RagDollController>()!;
        var rig = bot.GetComponentInChildren<HumanoidRig>()!;
        // The same colliders are checked in both states: they must be in the physics world while
        // the bot is limp and disabled once it stands. Taking the list once means a later round
        // cannot pass on newly made colliders.
        var limbs = ragdoll.Colliders.Where(c => c.GameObject != bot.GameObject).ToList();
        var stoodUp = 0;
        ragdoll.OnDisableRagDoll.AddListener(() => stoodUp++);

        for (var round = 1; round <= 3; round++)
        {
            // Noted before the bot goes limp, both to place the blast 0.4 to the side and 0.2
            // below the hips and to measure how far the blow carries them.
            var hips = rig.GetBone(HumanBone.Hips).Position;
            ragdoll.SetRagDoll(true);
            HitModel.Blast(bot.GameObject, 6f, hips + new Vector3(0.4f, -0.2f, 0f), 0.5f);
            s.Seconds(0.6f);
            Assert.All(limbs, c => Assert.True(c.IsInWorld, $"round {round}: {c.GameObject.Name} has no shape while limp"));
            Assert.True(Vector3.Distance(hips, rig.GetBone(HumanBone.Hips).Position) > 0.15f, $"round {round}: the blow did not move the hips");
            // Bones without a joint give null, which OfType drops. Max would throw on an empty
            // list, so at least one joint must exist for the check to pass.
            var worst = Enum.GetValues<HumanBone>().Select(rig.GetJoint).OfType<Joint>().Max(j => j.Stretch);
            Assert.True(worst < 0.05f, $"round {round}: a joint is pulled {worst:0.000} apart");

            ragdoll.DisableRagDoll();
            s.Seconds(0.5f);
            // Comparing with the round number catches both a missed stand-up event and a doubled
            // one, in the round where it happens.
            Assert.Equal(round, stoodUp);
            Assert.False(ragdoll.IsRagDoll);
            Assert.All(limbs, c => Assert.False(c.Enabled));
            Assert.True(ragdoll.facing!.Up.Y > 0.99f, $"round {round}: standing with up {ragdoll.facing.Up}");
        }
    }

    [Theory]
    [InlineData("", "Player")]
    [InlineData("Zed", "Zed")]
    public void The_players_label_shows_the_users_name(string saved, string shown)
    {
        using var s = new CharacterStage(start: false);
        // The name is set after the player exists, so DisplayName has to read the record when
        // called. An empty name falls back to "Player".
        Data.User.Name = saved;
        Assert.Equal(shown, s.Player.nickName!.DisplayName());
    }

    [Fact]
    public void Labels_follow_their_heads_on_screen_and_sit_behind_the_interface()
    {
        using var s = new CharacterStage();
        var label = s.Player.nickName!;
        Assert.True(label.IsShown);
        var cam = Engine.Rendering.Camera.Main!;
        s.Frames(30);
        var head = cam.WorldToScreenPoint(s.Player.GetHeadTrans()!.Position);
        // Screen Y grows downward, so the smaller value is the higher one.
        Assert.True(label.ScreenPosition.Y < head.Y, "above the head");
        Assert.InRange(label.ScreenPosition.X, head.X - 5f, head.X + 5f);
        Assert.True(label.GetComponentInParent<Engine.UI.Canvas>()!.SortOrder < Engine.UI.CanvasLayers.Interface);
    }

    [Fact]
    public void The_background_figure_turns_to_the_player_two_seconds_after_it_starts()
    {
        using var s = new CharacterStage(start: false);
        var go = new GameObject("Figure");
        HumanoidRig.Build(go);
        var animator = go.AddComponent<Animator>();
        var ik = go.AddComponent<IKController>();
        // Looks at 1.8 s and again at 2.2 s, so the switch has to fall between the two.
        s.Seconds(1.8f);
        Assert.False(ik.ikActive);
        s.Seconds(0.4f);
        Assert.True(ik.ikActive);
        Assert.Equal(1f, animator.LookAtWeight);
        Assert.NotNull(animator.LookAtPosition);
    }
}

/// <summary>
/// Exercises small components on their own. The rotation and removal tests need only a host with
/// its scenes registered, while the joystick tests use a running stage and feed it pointer
/// positions.
/// </summary>
[Collection("game")]
public sealed class LittleBehaviourTests
{
    [Fact]
    public void AutoRotate_turns_a_quarter_turn_a_second_about_its_axis_only()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var go = new GameObject("spinner");
        // X and Z start away from zero, so a rotation that rebuilt the angles from Y alone would
        // be noticed.
        go.Transform.LocalEulerAngles = new Vector3(10f, 0f, 20f);
        var spin = go.AddComponent<AutoRotate>();
        spin.Axis = RotateAxis.Y;
        spin.Speed = 90f;
        g.Host.RunSeconds(1f);
        var e = go.Transform.LocalEulerAngles;
        // 90 degrees a second for one second, compared after rounding to whole degrees; the two
        // untouched axes are held to a tenth.
        Assert.Equal(90f, spin.newValue, 0);
        Assert.Equal(10f, e.X, 1);
        Assert.Equal(20f, e.Z, 1);
    }

    [Theory]
    [InlineData(TYPE_DESTROY.DISABLE)]
    [InlineData(TYPE_DESTROY.DESTROY)]
    public void AutoDestroy_acts_on_the_first_frame_past_its_time_out_and_again_after_a_re_enable(TYPE_DESTROY type)
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var go = new GameObject("fx");
        var auto = go.AddComponent<AutoDestroy>();
        auto.typeDestroy = type;
        // The time-out is left at its default, which the checks at 0.45 s and 0.55 s place between
        // those two times.
        g.Host.RunSeconds(0.45f);
        Assert.True(go.ActiveSelf && !go.IsDestroyed);
        g.Host.RunSeconds(0.1f);
        if (type == TYPE_DESTROY.DESTROY)
        {
            Assert.True(go.IsDestroyed);
            return;
        }
        Assert.False(go.ActiveSelf);
        // Surviving another 0.45 s shows that the clock starts over on enabling; a timer that kept
        // its old total would switch the object off almost at once.
        go.SetActive(true);
        g.Host.RunSeconds(0.45f);
        Assert.True(go.ActiveSelf);
        g.Host.RunSeconds(0.1f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_press_the_interface_takes_never_starts_the_joystick()
    {
        using var s = new CharacterStage();
        var stick = PlayerControls.EnsureJoystick();
        var canvas = Engine.UI.UiFactory.CreateCanvas("Buttons", Engine.UI.CanvasLayers.Screens);
        var button = Engine.UI.UiFactory.CreateButton("Pause", canvas.Transform, "II", Color.White, new Vector2(1080, 600));
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 600));
        s.Frames(2);
        var input = s.G.Host.Input;
        input.SetPointer(new Vector2(270, 480), true);
        s.Frames(2);
        // Dragging 200 sideways would tilt the stick if the press had started it, so a zero axis
        // here means more than it would after a motionless press.
        input.SetPointer(new Vector2(470, 480), true);
        s.Frames(2);
        Assert.False(stick.IsActive);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_floating_joystick_starts_where_the_press_lands_and_never_goes_past_full_tilt()
    {
        using var s = new CharacterStage();
        var stick = PlayerControls.EnsureJoystick();
        var input = s.G.Host.Input;
        input.SetPointer(new Vector2(270, 700), true);
        s.Frames(2);
        Assert.True(stick.IsActive);
        Assert.Equal(new Vector2(270, 700), stick.Origin);
        // The drag goes 400 right and 400 up the screen, where Y shrinks upward, yet the stick's Y
        // must come out positive. Held to length 1, the diagonal gives about 0.707 on each axis,
        // just over the 0.7 asked for.
        input.SetPointer(new Vector2(270 + 400, 700 - 400), true);
        s.Frames(2);
        Assert.Equal(1f, stick.Value.Length(), 3);
        Assert.True(stick.Value.X > 0.7f && stick.Value.Y > 0.7f);
        Assert.Equal(stick.Value.X, Input.GetAxis("Horizontal"), 3);
        // Released where the drag ended, so the axis must return to zero because of the release
        // and not because the pointer came back.
        input.SetPointer(new Vector2(670, 300), false);
        s.Frames(2);
        Assert.False(stick.IsActive);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }
}
