namespace Gravlo.Engine;

/// <summary>
/// The scripts on one object that take contact or trigger callbacks, so delivering a callback does not walk and
/// type-test every component each step. Components are only ever appended or removed, so the count and the last
/// component together tell whether the list changed since it was read.
/// </summary>
internal struct ContactListeners
{
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;

    int _count;
    Component? _last;
    int _mask;
    ScriptBehaviour[]? _scripts;

    /// <summary>The listening scripts on <paramref name="go"/>, or empty when none takes <paramref name="kind"/>.</summary>
    public ReadOnlySpan<ScriptBehaviour> For(GameObject go, int kind)
    {
        var list = go._components;
        var last = list.Count > 0 ? list[^1] : null;
        if (_scripts is null || _count != list.Count || !ReferenceEquals(_last, last)) Read(list, last);
        return (_mask & kind) != 0 ? _scripts : default;
    }

    void Read(List<Component> list, Component? last)
    {
        _count = list.Count;
        _last = last;
        _mask = 0;
        var n = 0;
        foreach (var c in list)
            if (c is ScriptBehaviour s && MaskOf(s) != 0) n++;
        // A fresh array each time, never filled in place: a copied component may still hold the old one.
        var scripts = n == 0 ? Array.Empty<ScriptBehaviour>() : new ScriptBehaviour[n];
        n = 0;
        foreach (var c in list)
        {
            if (c is not ScriptBehaviour s) continue;
            var m = MaskOf(s);
            if (m == 0) continue;
            _mask |= m;
            scripts[n++] = s;
        }
        _scripts = scripts;
    }

    static int MaskOf(ScriptBehaviour s)
    {
        var m = 0;
        if (s is ICollisionEnterHandler) m |= CollisionEnter;
        if (s is ICollisionStayHandler) m |= CollisionStay;
        if (s is ICollisionExitHandler) m |= CollisionExit;
        if (s is ITriggerEnterHandler) m |= TriggerEnter;
        if (s is ITriggerStayHandler) m |= TriggerStay;
        if (s is ITriggerExitHandler) m |= TriggerExit;
        return m;
    }
}
