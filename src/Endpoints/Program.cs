using Electoral.EndpointServer;

return await EndpointProgram.RunAsync(args, Console.Out, Console.Error);
