// Engine tests share the one current EngineContext of the process, so they never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
