// The engine keeps one current world in static state, as game code expects; tests share it, so run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
