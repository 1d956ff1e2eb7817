// Raylib keeps one window in process-global state: every window test runs on one thread, in order.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
