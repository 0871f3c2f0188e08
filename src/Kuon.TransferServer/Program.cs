using Kuon.TransferServer;

try
{
    var app = await TransferServerApp.CreateAsync(args);
    await app.RunAsync();
    return 0;
}
catch (InvalidOperationException e)
{
    // a setting that does not allow a start is one plain line
    Console.Error.WriteLine("Kuon.TransferServer: " + e.Message);
    return 1;
}
