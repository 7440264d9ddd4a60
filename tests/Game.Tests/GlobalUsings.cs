global using System.Numerics;
global using GrimGuess.Platform;
global using GrimGuess.Platform.Animation;
global using GrimGuess.Platform.Audio;
global using GrimGuess.Platform.Rendering;
global using GrimGuess.Platform.UI;
