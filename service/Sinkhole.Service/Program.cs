/*
 * Picks what the process does from its first argument: one of two commands, or else the web
 * service, whose options are parsed before anything is built. Exit code 2 marks a bad service
 * option and 1 an unavailable store; commands return their own codes.
 */
using Sinkhole.Service;
using Sinkhole.Service.Store;

try
{
    // Awaited inside the try, so a store failure during a command or the service's run reaches the
    // catch.
    return await Run(args);
}
catch (StoreUnavailableException unavailable)
{
    Console.Error.WriteLine($"sinkhole-service: {unavailable.Message}");
    return 1;
}

static async Task<int> Run(string[] args)
{
    if (args.Length > 0 && args[0] == AddOperatorCommand.Name)
        return await AddOperatorCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
    if (args.Length > 0 && args[0] == PublishCommand.Name)
        return await PublishCommand.Run(args[1..], Console.Out, Console.Error);
    if (!ServiceOptions.TryParse(args, out ServiceOptions options, out string error))
    {
        Console.Error.WriteLine($"sinkhole-service: {error}");
        Console.Error.WriteLine(ServiceOptions.Usage);
        return 2;
    }
    if (options.ShowHelp)
    {
        Console.WriteLine(ServiceOptions.Usage);
        return 0;
    }
    // A video being uploaded is buffered inside the data folder (and what a killed run left there removed).
    UploadBuffers.Use(options.DataFolder);
    await using WebApplication app = await DevService.Build(options);
    await app.RunAsync();
    return 0;
}
