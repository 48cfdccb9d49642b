/*
 * Passes the command line to BenchRunner.Run, whose result becomes the process exit code.
 */
using ConcreteCrown.Bench;

return BenchRunner.Run(args);
