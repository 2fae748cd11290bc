// The command-line tests run whole games in this process, and a game keeps some state class-wide for its run (the
// advertising facade, the toast, the store view). Two games at once would share it, so these tests take turns.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
