// The matchmaking and relay server for online battles arrives with online play; until then it only says so.
Console.Error.WriteLine("hyogen-server: online play is not available yet");
return 1;
