Console.WriteLine("Glimmerday: the game is not built yet.");
