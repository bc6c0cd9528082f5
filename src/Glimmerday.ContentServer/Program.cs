Console.WriteLine("Glimmerday content server: not built yet.");
