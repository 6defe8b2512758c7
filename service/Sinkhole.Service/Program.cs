using Sinkhole.Service;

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
await using var app = await DevService.Build(options);
await app.RunAsync();
return 0;
