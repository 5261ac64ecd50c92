/*
 * Hands the command line to DesktopApp.Run and returns its result as the exit code.
 */
using Desktop;

return DesktopApp.Run(args);
