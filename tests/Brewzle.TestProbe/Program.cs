using Brewzle.Platform;

// A child process for the stored-settings tests: writes, then waits to be killed, or writes many keys.
//   write DIR KEY VALUE   -> SetInt, print "written", then sleep until killed
//   many DIR PREFIX N     -> SetInt PREFIX0..PREFIXn-1, print "done"
var dir = args[1];
using var prefs = new SqlitePrefs(dir);
switch (args[0])
{
    case "write":
        prefs.SetInt(args[2], int.Parse(args[3]));
        Console.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        break;
    case "many":
        int n = int.Parse(args[3]);
        for (int i = 0; i < n; i++) prefs.SetInt(args[2] + i, i);
        Console.WriteLine("done");
        break;
}
