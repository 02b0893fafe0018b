#!/usr/bin/env python3
"""Draws the leaderboard's avatar pictures: eight small symmetric pixel monsters, white on clear (the
game tints them in each player's colour). Writes assets/avatars/monster-N.png; run it again to remake them."""
import os, random, struct, zlib

GRID, CELL = 9, 7  # 9x9 cells of 7 px: 63 px, plus a 1 px clear margin
SIZE = GRID * CELL + 2

def png(path, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))

def monster(seed):
    rng = random.Random(seed)
    half = GRID // 2 + 1
    cells = [[False] * GRID for _ in range(GRID)]
    for y in range(1, GRID - 1):
        for x in range(half):
            # denser towards the middle column and the body rows, so each reads as one creature
            p = 0.62 if x >= half - 2 else 0.42
            if 2 <= y <= 6:
                p += 0.12
            cells[y][x] = rng.random() < p
    for y in range(GRID):
        for x in range(half):
            cells[y][GRID - 1 - x] = cells[y][x]
    # eyes: two clear cells in a filled brow
    ey, ex = 3, half - 3
    for x in (ex, GRID - 1 - ex):
        cells[ey - 1][x] = True
        cells[ey][x] = False
        cells[ey + 1][x] = True
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            cx, cy = (px - 1) // CELL, (py - 1) // CELL
            on = 0 <= cx < GRID and 0 <= cy < GRID and cells[cy][cx]
            row += [255, 255, 255, 255] if on else [0, 0, 0, 0]
        rows.append(row)
    return rows

out = os.path.join(os.path.dirname(__file__), "..", "assets", "avatars")
os.makedirs(out, exist_ok=True)
for i in range(8):
    png(os.path.join(out, f"monster-{i}.png"), monster(1000 + i * 7919))
