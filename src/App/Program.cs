// Placeholder entry point until the window backend lands.
System.Console.WriteLine("Sunmarket");
