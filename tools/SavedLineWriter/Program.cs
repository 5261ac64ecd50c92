// Appends lines to a saved line log until it is stopped: "SavedLineWriter DATA_DIR FILE LIMIT RUN".
// Each line is "RUN:N" with N counting from 0; N is printed once the line is handed to the log, so a caller can stop
// (or kill) the process at a moment of its choosing.
using Client.Library;
using Engine;

if (args.Length != 4 || !int.TryParse(args[2], out var limit) || !int.TryParse(args[3], out var run))
{
    Console.Error.WriteLine("usage: SavedLineWriter DATA_DIR FILE LIMIT RUN");
    return 2;
}
StoragePaths.Configure(null, args[0]);
var files = FileOperator.Instance;
for (long n = 0; ; n++)
{
    files.SaveLimitedLineData(args[1], $"{run}:{n}", limit);
    // keep the queue short, so a kill lands on writes rather than on a backlog
    if (n % 4 == 3) files.WaitForLineWrites(TimeSpan.FromSeconds(10));
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
