namespace Gravlo.Engine.UI;

/// <summary>
/// The base of interface components. They need no per-frame callbacks of their own: the interface system walks the
/// canvases and drives them (layout, input, animation), so hundreds of elements cost no script updates.
/// Adding one to an object gives the object a <see cref="RectTransform"/> if it has none.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    RectTransform? _rt;

    /// <summary>The element's rect transform.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rt is null || _rt.IsDestroyed)
                _rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rt;
        }
    }

    internal override void OnHierarchyActiveChanged()
    {
        if (Owner is not null && !Owner.IsDestroyed) _ = RectTransform;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map) => _rt = null;
}
