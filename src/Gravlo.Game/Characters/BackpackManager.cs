using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>Shows the backpack the user has equipped on the character's back, and follows the shop's changes.</summary>
public sealed class BackpackManager : ScriptBehaviour
{
    /// <summary>One backpack model of the character; models are built the first time they are shown.</summary>
    public sealed class Backpack
    {
        public BACKPACK id;
        public GameObject? model;
    }

    public List<Backpack> backpacks = new();

    /// <summary>The rig whose back the packs hang on.</summary>
    public HumanoidRig? rig;

    /// <summary>Shows this backpack instead of the user's (the shop's preview figure); null follows the user.</summary>
    public BACKPACK? overrideBackpack;

    Transform? _holder;

    protected override void OnEnable()
    {
        UpdateBackpack();
        if (EventGlobalManager.Instance is { } hub) hub.OnChangeSkin.AddListener(UpdateBackpack);
    }

    protected override void OnDisable()
    {
        if (EventGlobalManager.HasInstance) EventGlobalManager.Instance?.OnChangeSkin.RemoveListener(UpdateBackpack);
    }

    /// <summary>Shows the model whose id is the equipped backpack and hides the others (all hidden for none).</summary>
    public void UpdateBackpack()
    {
        var want = overrideBackpack ?? (GameManager.HasInstance ? GameManager.Instance?.Data?.User.CurrentBackpack : null) ?? BACKPACK.NONE;
        if (want != BACKPACK.NONE && !backpacks.Any(b => b.id == want) && rig is not null && BackpackModels.All.Any(d => d.Id == want))
            backpacks.Add(new Backpack { id = want });
        foreach (var b in backpacks)
        {
            var show = b.id == want;
            if (show && b.model is null && rig is not null) b.model = Build(b.id);
            b.model?.SetActive(show);
        }
    }

    /// <summary>The backpack shown now, or none.</summary>
    public BACKPACK Shown => backpacks.FirstOrDefault(b => b.model is { ActiveSelf: true })?.id ?? BACKPACK.NONE;

    GameObject Build(BACKPACK id)
    {
        _holder ??= new GameObject("Backpacks", rig!.GetAttachPoint(HumanAttachPoint.Back)).Transform;
        var model = BackpackModels.Build(id);
        model.Transform.SetParent(_holder, false);
        return model;
    }
}
