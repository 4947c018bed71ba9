using Corvid.Core;

namespace Tacksmith.UI;

/// <summary>A plain UI element that a screen animates (a cover, a panel, a coin image): the component base and nothing more.</summary>
public class UIPanel : Base
{
}
