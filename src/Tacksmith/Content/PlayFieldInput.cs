using Corvid.UI;
using Engine;

namespace Tacksmith.Content;

/// <summary>The touch area over the play field; holding Space counts as holding the pointer (keyboard play).</summary>
public class PlayFieldInput : Touchpad
{
    public override bool IsPointerDown() => base.IsPointerDown() || Input.GetKey(KeyCode.Space);
}
