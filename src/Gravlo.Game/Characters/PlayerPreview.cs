using Gravlo.Engine;
using Gravlo.Engine.Animation;

namespace Gravlo.Game;

/// <summary>The display figure of the unlock-progress popup: shows a given skin, stands idle or dances.</summary>
public sealed class PlayerPreview : ScriptBehaviour
{
    /// <summary>The preview figure of the scene, if there is one.</summary>
    public static PlayerPreview? Instance => Services.Get<PlayerPreview>();

    public SkinManager? skinManager { get; private set; }
    public Animator? animator;

    protected override void Awake() => Services.Register(this);

    public void SetSkin(SKIN skin) => skinManager?.SetSkin(skin, false);

    public void Idle() => animator?.Play(HumanoidStates.Idle);

    public void Dance() => animator?.Play(HumanoidStates.SalsaDancing);

    /// <summary>Builds a preview figure under <paramref name="parent"/>: a dressed rig with its skin manager and animator.</summary>
    public static PlayerPreview Create(Transform? parent)
    {
        var go = new GameObject("Player Preview", parent);
        var rig = HumanoidRig.Build(go, dressed: true);
        var animator = go.AddComponent<Animator>();
        Dances.AddTo(animator);
        var skins = go.AddComponent<SkinManager>();
        skins.rig = rig;
        skins.skinGroups = SkinManager.GroupsFor(rig, animator, null);
        var preview = go.AddComponent<PlayerPreview>();
        preview.skinManager = skins;
        preview.animator = animator;
        skins.SetSkin(GameManager.HasInstance ? GameManager.Instance?.Data?.User.CurrentSkin ?? SKIN.DEFAULT : SKIN.DEFAULT, true);
        return preview;
    }
}
