#!/usr/bin/env python3
"""The shop's pacing: for each way of playing, the level after which each item is first affordable (had nothing
been spent), and a --shop run's purchases checked against its balance (earned minus the prices printed).

    python3 tools/shop-pacing.py [--game PATH] [--levels N] [--power P ...]

PATH is the built Tacksmith.Desktop.dll (default: the Release build); each P is a --power value (default:
perfect and random). Prices are read from the shop's catalogue source."""
import argparse, os, re, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CATALOGUE = os.path.join(ROOT, "src", "Tacksmith", "Game", "Shop", "ShopCatalog.cs")


def catalogue():
    text = open(CATALOGUE, encoding="utf-8").read()
    items = re.findall(r'new ShopItem\("(\w+)", "([^"]+)", ShopShelf\.(\w+), (\d+)\)', text)
    return [(name, shelf, int(price)) for _, name, shelf, price in items if int(price) > 0]


def run(game, levels, power, shop):
    with tempfile.TemporaryDirectory() as data:
        args = ["dotnet", game, "--headless", "--autoplay", str(levels), "--power", power, "--data-dir", data]
        if shop:
            args.append("--shop")
        out = subprocess.run(args, capture_output=True, text=True, check=True).stdout
    return out


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--game", default=os.path.join(ROOT, "src", "Tacksmith.Desktop", "bin", "Release", "net10.0", "Tacksmith.Desktop.dll"))
    ap.add_argument("--levels", type=int, default=36)
    ap.add_argument("--power", action="append")
    a = ap.parse_args()
    powers = a.power or ["perfect", "random"]
    items = sorted(catalogue(), key=lambda i: i[2])
    first = {}
    for power in powers:
        out = run(a.game, a.levels, power, shop=False)
        balance, reached = 0, {}
        for m in re.finditer(r"^level\s+(\d+).*coins (\d+)\s+bonus (\d+)", out, re.M):
            balance += int(m.group(2)) + int(m.group(3))
            for name, _, price in items:
                if name not in reached and balance >= price:
                    reached[name] = int(m.group(1))
        first[power] = (reached, balance)

        shopped = run(a.game, a.levels, power, shop=True)
        spent = sum(int(p) for p in re.findall(r"^bought .* for (\d+) coins$", shopped, re.M))
        earned = int(re.search(r"(\d+) coins earned", shopped).group(1))
        end = int(re.search(r"balance (-?\d+) coins", shopped).group(1))
        bought = len(re.findall(r"^bought ", shopped, re.M))
        ok = "ok" if end == earned - spent else "MISMATCH"
        print(f"{power}: earned {earned}, {bought} bought for {spent}, balance {end} = earned - prices: {ok}")
        if ok != "ok":
            sys.exit(1)

    print()
    print("| item | shelf | price | " + " | ".join(powers) + " |")
    print("|---|---|---:|" + "---:|" * len(powers))
    for name, shelf, price in items:
        cells = [str(first[p][0].get(name, f"> {a.levels}")) for p in powers]
        print(f"| {name} | {shelf.lower()} | {price} | " + " | ".join(cells) + " |")
    print("| (earned over the run) | | | " + " | ".join(str(first[p][1]) for p in powers) + " |")


if __name__ == "__main__":
    main()
