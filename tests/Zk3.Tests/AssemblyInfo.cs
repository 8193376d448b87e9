// The engine, the logger sink and the type lookup lists are process globals.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
