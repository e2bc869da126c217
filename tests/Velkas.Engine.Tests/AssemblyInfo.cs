// the engine has one current host; tests that run hosts must not overlap
[assembly: CollectionBehavior(DisableTestParallelization = true)]
