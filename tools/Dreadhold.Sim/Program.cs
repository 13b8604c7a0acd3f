/*
 * Passes the command line to SimProgram.Execute, whose result becomes the process exit code.
 */
using Dreadhold.Sim;

return SimProgram.Execute(args);
