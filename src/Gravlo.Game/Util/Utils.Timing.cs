using System.Collections;
using Gravlo.Engine;

namespace Gravlo.Game;

public static partial class Utils
{
    /// <summary>A sequence that ends once <paramref name="Action"/> has held for <paramref name="delay"/> seconds in a row.</summary>
    public static IEnumerator WaitFor(Func<bool> Action, float delay)
    {
        var held = 0f;
        while (held <= delay)
        {
            if (Action()) held += Time.DeltaTime;
            else held = 0;
            if (held > delay) yield break;
            yield return null;
        }
    }
}
