namespace Tacksmith.Tests.Base;

/// <summary>The smallest concrete Base.</summary>
public sealed class Probe : Corvid.Core.Base { }
