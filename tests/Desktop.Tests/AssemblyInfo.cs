// The window tests each start their own X server on a free display number; one at a time, two
// never pick the same number. (The engine itself no longer needs this: engines share nothing.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]
