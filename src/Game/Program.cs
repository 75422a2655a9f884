/*
 * Passes the arguments on and returns Run's result as the exit code.
 */
using Zund.Game;

return GameProgram.Run(args);
