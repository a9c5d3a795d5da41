using Dunmarrow.Services.Relay;

var builder = WebApplication.CreateBuilder(args);
builder.Services.AddRelayNode(builder.Configuration);
var app = builder.Build();
app.Run();

public partial class Program;
