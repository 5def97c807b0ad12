// Test classes play their scenes side by side: the game's static instances (GameManager.ins, ...),
// the loop and the random draws are per thread. Tests that listen to the process-wide log run
// alone, in the SharedLog collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
