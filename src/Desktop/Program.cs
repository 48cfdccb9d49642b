/*
 * Runs the game and returns its result as the exit code.
 */
using ConcreteCrown.Desktop;

return DesktopGame.Run(args);
