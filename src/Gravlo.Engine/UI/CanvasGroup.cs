namespace Gravlo.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies into every graphic below, <see cref="Interactable"/>
/// false turns every control below off, and <see cref="BlocksRaycasts"/> false lets the pointer pass through the
/// subtree to whatever lies behind. Nested groups combine (alphas multiply, any "off" wins).
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    /// <summary>0 invisible ... 1 as drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
