using Kuon.TransferServer;

try
{
    var app = await TransferServerApp.CreateAsync(args);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException)
{
    // a setting that does not allow a start (a bad value, a store that cannot be reached, an address in use) is one plain line
    Console.Error.WriteLine("Kuon.TransferServer: " + e.Message.ReplaceLineEndings(" "));
    return 1;
}
