/*
 * Builds the server from the arguments, starts it and waits for shutdown; the exit code is 2 for a
 * rejected argument, 1 when the database cannot be prepared and 0 after a normal stop.
 */
using Microsoft.AspNetCore.Builder;
using Npgsql;
using Sunmarket.Server;

// dotnet run --project server -- --db "Host=127.0.0.1;Port=5432;Database=sunmarket;Username=sunmarket" --urls http://127.0.0.1:8080
WebApplication app;
try
{
    app = SyncServer.Build(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("server: " + e.Message);
    return 2;
}

try
{
    await SyncServer.StartAsync(app);
}
catch (Exception e) when (e is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
{
    Console.Error.WriteLine("server: cannot prepare the database: " + LogText.Safe(e.Message, 300));
    return 1;
}
await app.WaitForShutdownAsync();
return 0;
