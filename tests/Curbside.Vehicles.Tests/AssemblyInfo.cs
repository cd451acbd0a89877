// The package keeps one global settings object and static hooks for the whole run, as the game wants;
// tests that set them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
