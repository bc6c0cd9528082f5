Console.WriteLine("usage: Glimmerday.Bench NAME");
