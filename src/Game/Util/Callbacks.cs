namespace Hivefront.Game;

// Plain multicast callbacks used across the game; adding one twice makes it run twice.
public delegate void ED_Void();
public delegate void ED_Void_B(bool value);
public delegate void ED_Void_I(int value);
public delegate void ED_Void_S(string value);
public delegate void ED_Void_F(float value);
public delegate void ED_1Param<T>(T value);
public delegate void ED_2Param<T1, T2>(T1 first, T2 second);
