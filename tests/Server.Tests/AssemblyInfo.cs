// The game client's test drives process-wide engine state, and every test shares one PostgreSQL cluster.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
