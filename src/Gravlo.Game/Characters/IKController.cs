using Gravlo.Engine;
using Gravlo.Engine.Animation;

namespace Gravlo.Game;

/// <summary>
/// Turns an animated figure's head (and a little of its chest) toward a target: the decorative figure of a level's
/// background watches the player. Two seconds after it starts it picks the current player by itself.
/// </summary>
public sealed class IKController : ScriptBehaviour
{
    public bool ikActive;

    /// <summary>What to look at.</summary>
    public Transform? lookObj;

    Animator? _animator;

    protected override void Awake() => RegisterCall(nameof(SetLookTarget), SetLookTarget);

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Invoke(nameof(SetLookTarget), 2f);
    }

    /// <summary>Looks at the current player from now on.</summary>
    public void SetLookTarget()
    {
        lookObj = Player.Instance?.GetHeadTrans() ?? Player.Instance?.Transform;
        ikActive = true;
    }

    // The animator reads its look-at target when it poses the figure, after every update.
    protected override void Update() => ApplyLook();

    /// <summary>One look-at pass: weight 0 while inactive, else full weight at the target.</summary>
    public void ApplyLook()
    {
        if (_animator is null) return;
        if (!ikActive)
        {
            _animator.LookAtWeight = 0f;
            return;
        }
        if (lookObj is null || lookObj.IsDestroyed) return;
        _animator.LookAtWeight = 1f;
        _animator.LookAtPosition = lookObj.Position;
    }
}
