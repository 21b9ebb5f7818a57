using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>
/// Dresses a character in exactly one of its skin groups and carries the animation state over when the skin changes.
/// Every group of a character shares its one rig: showing a group dresses that rig in the group's costume (colours
/// and pieces), which is far cheaper to draw and to build than a full model per skin.
/// </summary>
public sealed class SkinManager : ScriptBehaviour
{
    /// <summary>One skin of the character.</summary>
    public sealed class SkinGroup
    {
        public SKIN skin;

        /// <summary>Extra objects to show with this skin (the costume pieces themselves are built by dressing).</summary>
        public List<GameObject> objects = new();

        public Transform? hipTrans;
        public Animator? animator;

        /// <summary>Shown after the third knock-out.</summary>
        public GameObject? crown;

        public bool changeMaterial;
        public List<MeshRenderer> renderers = new();
        public Material? material;
    }

    sealed class Shared
    {
        public Action? playerListener;
    }

    /// <summary>This is the user's own character: it wears the chosen skin and follows the shop's changes.</summary>
    public bool isPlayer;

    public List<SkinGroup> skinGroups = new();

    public SkinGroup? currentSkinGroup { get; private set; }

    /// <summary>Raised after every <see cref="SetSkin"/>.</summary>
    public Relay OnSkinChange { get; } = new();

    /// <summary>The rig the groups dress.</summary>
    public HumanoidRig? rig;

    Action? _listener;

    /// <summary>One group per skin for a rig, in skin order, all sharing the rig's hips, animator and crown.</summary>
    public static List<SkinGroup> GroupsFor(HumanoidRig rig, Animator animator, GameObject? crown)
    {
        var hips = rig.GetBone(HumanBone.Hips);
        return Enum.GetValues<SKIN>().Select(s => new SkinGroup { skin = s, hipTrans = hips, animator = animator, crown = crown }).ToList();
    }

    protected override void Awake()
    {
        var user = GameManager.HasInstance ? GameManager.Instance?.Data?.User : null;
        var mine = user?.CurrentSkin ?? SKIN.DEFAULT;
        if (isPlayer)
        {
            SetSkin(mine, true);
            if (EventGlobalManager.Instance is { } hub)
            {
                // Only the newest player character follows skin changes. Only the previous character's listener is
                // dropped, not everyone's, so a backpack manager or a screen that listens keeps its own.
                var shared = RunState<Shared>.Get();
                if (shared.playerListener is not null) hub.OnChangeSkin.RemoveListener(shared.playerListener);
                _listener = () => SetSkin(GameManager.Instance?.Data?.User.CurrentSkin ?? SKIN.DEFAULT, false);
                shared.playerListener = _listener;
                hub.OnChangeSkin.AddListener(_listener);
            }
            return;
        }
        if (skinGroups.Count == 0) return;
        // A bot never wears the player's skin; with no other group to draw it keeps the first.
        if (!skinGroups.Any(g => g.skin != mine))
        {
            SetSkin(skinGroups[0].skin, true);
            return;
        }
        SKIN s;
        do s = skinGroups[EngineRandom.Range(0, skinGroups.Count)].skin;
        while (s == mine);
        SetSkin(s, true);
    }

    protected override void OnDestroy()
    {
        if (_listener is null || !EventGlobalManager.HasInstance) return;
        EventGlobalManager.Instance?.OnChangeSkin.RemoveListener(_listener);
        if (RunState<Shared>.Peek() is { } shared && shared.playerListener == _listener) shared.playerListener = null;
    }

    /// <summary>Shows the group of <paramref name="skin"/> (the first group when there is none) and carries the animation state over.</summary>
    public void SetSkin(SKIN skin, bool init)
    {
        if (skinGroups.Count == 0) return;
        float speed = 0f;
        int pose = 0, dancing = HumanoidParameters.NotDancing;
        if (!init && currentSkinGroup?.animator is { } before)
        {
            speed = before.GetFloat(HumanoidParameters.Speed);
            pose = before.GetInteger(HumanoidParameters.RandomPose);
            dancing = before.GetInteger(HumanoidParameters.Dancing);
        }
        var chosen = skinGroups[0];
        foreach (var g in skinGroups)
        {
            foreach (var o in g.objects) o.SetActive(false);
            if (g.skin == skin) chosen = g;
        }
        currentSkinGroup = chosen;
        foreach (var o in chosen.objects) o.SetActive(true);
        if (rig is not null) SkinModels.Apply(rig, chosen.skin);
        if (chosen.changeMaterial && chosen.material is not null)
            foreach (var r in chosen.renderers) r.Material = chosen.material;
        if (chosen.animator is { } after)
        {
            after.SetFloat(HumanoidParameters.Speed, speed);
            after.SetInteger(HumanoidParameters.RandomPose, pose);
            after.SetInteger(HumanoidParameters.Dancing, dancing);
        }
        OnSkinChange.Dispatch();
    }

    /// <summary>The current skin.</summary>
    public SKIN CurrentSkin => currentSkinGroup?.skin ?? SKIN.DEFAULT;
}
