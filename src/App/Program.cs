/*
 * Passes the command-line arguments to Boot.Run, whose result becomes the process's exit code.
 */
using BlobMerge.App;

return Boot.Run(args);
