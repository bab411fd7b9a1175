/*
 * Passes the command line to ReleaseCommand.Run and exits with the code it returns.
 */
using Squeaky.Release;

return ReleaseCommand.Run(args);
