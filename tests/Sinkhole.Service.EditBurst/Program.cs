using Sinkhole.Service;
using Sinkhole.Service.Store;

// Starts the service on the data given (--data DIR [--database CONN]), then edits through its store with four
// writers at once until it is killed, printing "ack NAME" only once an edit's call has returned: every line the
// killer read names a change that must be in the database afterwards.
if (!ServiceOptions.TryParse(args, out ServiceOptions options, out string error))
{
    Console.Error.WriteLine(error);
    return 2;
}
options.Port = 0;
options.ShowFirstPassword = _ => { };
await using WebApplication app = await DevService.Build(options);
await app.StartAsync();
IServiceStore store = app.Services.GetRequiredService<IServiceStore>();
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
var gate = new object();
int next = 0;
lock (gate)
    output.WriteLine("ready " + DevService.BaseAddress(app));
await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
{
    while (true)
    {
        int n = Interlocked.Increment(ref next);
        string game = $"io.burst.g{n}";
        await store.SetGamePriorities(game, new Priorities(n % 11, n / 11 % 11, 1), "burst");
        lock (gate)
            output.WriteLine("ack " + game);
    }
})));
return 0;
