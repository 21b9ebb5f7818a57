using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The tutorial hint: gone at the first touch of the floor, or the first key.</summary>
public sealed class Tut : NBMonobehavior
{
    protected override void Update()
    {
        var touched = Input.GetMouseButtonDown(0) && !UiInput.PressTakenThisFrame && !UiInput.IsPointerOverUi;
        if (touched || AnyMoveKey()) GameObject.SetActive(false);
    }

    // The key that pressed the lobby's play prompt started the level: it is not the player's first move.
    static bool AnyMoveKey()
        => Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f
           || (!UiInput.KeyTakenThisFrame && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)));
}
