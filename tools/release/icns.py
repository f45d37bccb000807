#!/usr/bin/env python3
"""Wraps a 256x256 PNG as a macOS icon file (one 'ic08' entry, which holds the PNG as it is).

Usage: python3 tools/release/icns.py ICON.png OUT.icns
"""
import struct
import sys

png = open(sys.argv[1], "rb").read()
if png[:8] != b"\x89PNG\r\n\x1a\n" or struct.unpack(">II", png[16:24]) != (256, 256):
    sys.exit(f"icns.py: {sys.argv[1]} is not a 256x256 PNG")
entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
with open(sys.argv[2], "wb") as f:
    f.write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)
