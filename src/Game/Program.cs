Console.Error.WriteLine("No role is available yet.");
return 1;
