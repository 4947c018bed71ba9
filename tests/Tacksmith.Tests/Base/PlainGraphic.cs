using Engine.UI;

namespace Tacksmith.Tests.Base;

/// <summary>A plain UI graphic for colour tests.</summary>
public sealed class PlainGraphic : Graphic { }
