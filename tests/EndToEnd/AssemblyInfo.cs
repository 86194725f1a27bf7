// One published build for the whole run; each test class gets its own display, so classes run side
// by side, a few at a time (each app keeps a couple of cores busy drawing in software).
[assembly: AssemblyFixture(typeof(EndToEnd.PublishedApp))]
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
