Console.WriteLine("Dreadhold");
