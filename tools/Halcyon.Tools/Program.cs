/*
 * Runs the command line through ToolCommands and returns its exit code.
 */
using Halcyon.Tools;

return ToolCommands.Run(args);
