var app = WebApplication.CreateBuilder(args).Build();
app.MapGet("/health", () => Results.Ok(new { service = "ZorlunLaunch.Server", status = "ok" }));
app.Run();
