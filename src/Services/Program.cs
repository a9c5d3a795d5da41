/*
 * Builds the app, finishes its migration, then runs until shutdown.
 */
using Dunmarrow.Services;

var app = ServiceApp.Build(ServiceApp.CreateBuilder(args));
await app.MigrateAsync();
await app.RunAsync();

public partial class Program;
