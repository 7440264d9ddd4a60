Console.WriteLine("Grim Guess");
