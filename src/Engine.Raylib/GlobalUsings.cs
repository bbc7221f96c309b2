// The backend lives inside Snackhouse.Engine, whose names (Texture2D, Color, Shader, Mesh...) shadow raylib's.
global using RlTexture2D = Raylib_cs.Texture2D;
