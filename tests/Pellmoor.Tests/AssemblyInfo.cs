// The engine and the game keep class-wide state (current world, registry, message bus), reset when a
// host starts; tests run one at a time so none sees another's state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
