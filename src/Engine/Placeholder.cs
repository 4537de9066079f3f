namespace Velvetine.Engine;
