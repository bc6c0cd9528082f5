Console.WriteLine("AssetForge: nothing to forge yet.");
