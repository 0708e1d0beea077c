/*
 * Hands the arguments to the command line and returns its exit code.
 */
using Pylo.Servers;

return await ServerMain.RunAsync(args);
